namespace Delvehold.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about trigger contacts of the colliders on their object
/// (or of the colliders of the body on their object). Only components that are active and enabled are called.
/// </summary>
/// <remarks>
/// Each physics step first reports the contacts that ended (exit), then, in a fixed order, the contacts that
/// began (enter) and those that go on (stay, every step while the volumes overlap). A contact also ends when
/// either collider is disabled, destroyed or its object deactivated: the other side hears exit at the next
/// step; the collider's own object hears it too when its listeners are still active (the collider alone was
/// switched off).
/// </remarks>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
