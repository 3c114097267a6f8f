/*
 * Selects how IAutopilot drives its course: not at all, to the finish avoiding obstacles, or into
 * them.
 */
namespace Offroad.Platform;

public enum AutopilotMode { Off, Finish, Hurdles }
