using System.Globalization;

namespace Offroad.Bench;

/// <summary>One level's gameplay loads: the first in the process (its plan built then: land, trail, obstacles) and a
/// repeat (the plan kept), each the swap frame and the start frame, with the bytes each allocated.</summary>
public sealed record LevelLoad(int Level, double FirstMs, double FirstBytes, double AgainMs, double AgainBytes);
