namespace Offroad.Engine.Core;

/// <summary>An asynchronous scene load; <see cref="IsDone"/> turns true once the new scene is in place.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    public string SceneName { get; internal init; } = "";
    /// <summary>The load ended without loading anything (no scene of that name): done, and the scene stays.</summary>
    public bool Failed { get; internal set; }
}
