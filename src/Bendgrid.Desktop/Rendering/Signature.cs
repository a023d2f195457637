using System.Numerics;

namespace Bendgrid.Desktop;

/// <summary>
/// A 64-bit digest of everything one draw depends on. Two frames draw an item alike when its digests
/// match; 64 bits keep a chance match out of reach.
/// </summary>
internal struct Signature
{
    const ulong Prime = 0x100000001B3UL;
    ulong h;

    public Signature(ulong seed) => h = 0xCBF29CE484222325UL ^ seed;

    public readonly ulong Value => Mix(h);

    public void Add(ulong v) => h = (h ^ Mix(v)) * Prime;
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Engine.Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    public void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) h = (h ^ c) * Prime;
    }

    static ulong Mix(ulong x)
    {
        x ^= x >> 33; x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33; x *= 0xC4CEB9FE1A85EC53UL;
        return x ^ (x >> 33);
    }
}
