namespace Delvehold.Engine.Physics;

/// <summary>Two colliders in touch; <see cref="A"/> is the one registered first.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B)
{
    public static ulong KeyOf(Collider a, Collider b) =>
        a.Serial < b.Serial ? ((ulong)a.Serial << 32) | b.Serial : ((ulong)b.Serial << 32) | a.Serial;
}
