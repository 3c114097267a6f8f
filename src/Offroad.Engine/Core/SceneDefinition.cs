namespace Offroad.Engine.Core;

/// <summary>One entry of the build list: a name and the code that fills a fresh scene.</summary>
public sealed record SceneDefinition(string Name, Action Build);
