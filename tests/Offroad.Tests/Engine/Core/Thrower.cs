/*
 * Fails in every Update, so a frame that reaches it meets an exception.
 */
namespace Offroad.Tests.Engine.Core;

public class Thrower : Behaviour
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}
