using System.Numerics;

namespace CodeBase.CommonCode;

/// <summary>What a <see cref="Nearest"/> search asks of each item: whether it counts, and where it is.</summary>
public interface INearestRule<in T>
{
    bool Accepts(T item);

    Vector3 PositionOf(T item);
}
