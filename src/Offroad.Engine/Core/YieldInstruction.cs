namespace Offroad.Engine.Core;

/// <summary>Something a timed routine can wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction { }
