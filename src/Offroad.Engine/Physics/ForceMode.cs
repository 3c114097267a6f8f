/*
 * Lists the four modes of a push; Force is the zero value.
 */
namespace Offroad.Engine.Physics;

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }
