/*
 * Names the medal grades, from none up to gold.
 */
namespace Offroad.Game;

/// <summary>
/// None is 0, so an unset Medal reads as None.
/// </summary>
public enum Medal { None, Bronze, Silver, Gold }
