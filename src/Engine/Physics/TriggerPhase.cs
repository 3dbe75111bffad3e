/*
 * Tells apart the start, continuation and end of a trigger contact.
 */
namespace Delvehold.Engine.Physics;

internal enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
