/*
 * Keeps the tag of the other object in each contact, in order of arrival, with triggers and
 * collisions in separate lists.
 */
namespace Offroad.Tests.Support;

/// <summary>Counts the contact reports an object receives.</summary>
public sealed class ContactProbe : Behaviour
{
    public List<string> Triggers { get; } = new();
    public List<string> Collisions { get; } = new();
    public Action<Collider>? OnTrigger { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Recorded before the callback, so OnTrigger already finds this contact in Triggers.
        Triggers.Add(other.GameObject.Tag);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.GameObject.Tag);
}
