using System.Globalization;

namespace Offroad.Soak;

/// <summary>What one level of an autoplay session showed: how it ended, its cost and the progress after it.</summary>
/// <remarks><see cref="Frames"/> counts the level's own frames; <see cref="AllFrames"/> and <see cref="WallMs"/> also
/// its menus, loads and loading panels before it. <see cref="FirstAllocatingFrame"/> (the level's own frame, from 0; -1 for
/// none) says where a fault begins: the level's start, the drive, the finish or the panel.</remarks>
public sealed record LevelOutcome(int Index, int Level, bool Won, int Frames, double WallMs, long MaxFrameBytes, int AllocatingFrames,
    double ResidentMb, double HeapMb, int Compare, int Cashin, int LevelNumber, int AllFrames = 0, int FirstAllocatingFrame = -1);
