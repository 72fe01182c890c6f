using System.Numerics;
using System.Runtime.InteropServices;

namespace Riftball.Engine.Physics;

/// <summary>
/// The fixtures of outline colliders that left the world, kept for the next collider made of the
/// same traced pieces at the same shape matrix (the enemies of a later dimension, usually). The
/// physics library copies every shape into each new fixture, so an outline of forty pieces costs
/// tens of kilobytes to build. A kept fixture holds exactly what a new build would make (the same
/// pieces mapped by the same matrix, never reshaped since), so taking it changes nothing in the
/// simulation; at another matrix its shapes are given the new corners through the library's own
/// setter, which works them out as a new shape would, and only the copies are saved. One per
/// physics world.
/// </summary>
internal sealed class KeptOutlineFixtures
{
    /// <summary>How many colliders' fixtures are kept (the oldest go first): a few dimensions' enemies.</summary>
    public const int Capacity = 24;

    private readonly List<Collider2D.BuiltPieces> _kept = new(Capacity);

    public int count => _kept.Count;

    public void Keep(Collider2D.BuiltPieces built)
    {
        if (_kept.Count == Capacity) _kept.RemoveAt(0);
        _kept.Add(built);
    }

    /// <summary>Fixtures built from <paramref name="source"/> by exactly <paramref name="matrix"/> (bit for bit), if any are kept.</summary>
    public Collider2D.BuiltPieces? Take(object? source, in Matrix3x2 matrix)
    {
        if (source == null) return null;
        var wanted = MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix3x2>(in matrix));
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            var k = _kept[i];
            if (!ReferenceEquals(k.source, source) || !wanted.SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix3x2>(in k.matrix)))) continue;
            _kept.RemoveAt(i);
            return k;
        }
        return null;
    }

    /// <summary>The latest fixtures built from <paramref name="source"/> by any matrix (their shapes are given new corners).</summary>
    public Collider2D.BuiltPieces? TakeAny(object source)
    {
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            var k = _kept[i];
            if (!ReferenceEquals(k.source, source)) continue;
            _kept.RemoveAt(i);
            return k;
        }
        return null;
    }

    public void Clear() => _kept.Clear();
}
