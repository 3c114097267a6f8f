/*
 * Forwards Update and FixedUpdate to optional delegates, which a test sets to count steps.
 */
namespace Offroad.Tests.Engine.Core;

public class Counter : Behaviour
{
    public Action? OnUpdate, OnFixed;
    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void FixedUpdate() => OnFixed?.Invoke();
}
