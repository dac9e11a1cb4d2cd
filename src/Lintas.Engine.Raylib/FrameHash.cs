using System.Numerics;
using System.Runtime.CompilerServices;
using Lintas.Engine.UI;

namespace Lintas.Engine.Raylib;

/// <summary>
/// A running 64-bit hash of everything a frame would show. Two equal hashes in a row mean the picture on screen
/// is already right, so the window can rest instead of drawing it again.
/// </summary>
internal struct FrameHash
{
    private ulong _h;

    public FrameHash() => _h = 14695981039346656037UL;

    public readonly ulong Value => _h;

    public void Add(int v) => _h = (_h ^ (uint)v) * 1099511628211UL;
    public void Add(bool v) => Add(v ? 1 : 2);
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
    public void Add(Rect r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
    }

    /// <summary>Which object, not its contents.</summary>
    public void AddRef(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));

    public void Add(string? s) => Add(s == null ? 0 : s.GetHashCode(StringComparison.Ordinal));

    public void Add(Texture2D? t)
    {
        AddRef(t);
        if (t != null) { Add(t.Version); Add(t.Smooth); }
    }
}
