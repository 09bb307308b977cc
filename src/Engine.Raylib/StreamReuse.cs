using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Where each instance of the last frame's stream was written, by everything its vertices were made from (mesh and
/// its version, model matrix, colour, lighting, inflation, the side left out): an instance that comes back the same
/// is copied from last frame's arrays instead of being moved and lit again. Most of a yard keeps still from one frame
/// to the next. Matched on the exact bits, so a hit writes what working it out again would. Two tables, this frame's
/// and the last, swapped each frame; they grow by doubling and are never shrunk, so a steady frame allocates nothing.
/// </summary>
sealed class StreamReuse
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Key
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector3 Hidden;
        public float Inflate;
        public int MeshVersion;
        public int Light;
        public int Unlit;
    }

    public struct Place
    {
        public int FirstVertex, Vertices, FirstIndex, Indices;
    }

    struct Slot
    {
        public Key Key;
        public Place Place;
    }

    sealed class Table
    {
        public Slot[] Slots = new Slot[256];
        public EngineMesh?[] Meshes = new EngineMesh?[256];
        // Slot index + 1 by hash, open addressing; 0 is empty.
        public int[] Buckets = new int[512];
        public int Count;
    }

    Table _last = new(), _now = new();

    /// <summary>Instances copied from the last frame since the last <see cref="NextFrame"/>.</summary>
    public int Reused { get; private set; }

    /// <summary>This frame's places become the last frame's; call when the stream starts a new frame.</summary>
    public void NextFrame()
    {
        (_last, _now) = (_now, _last);
        // The meshes of objects gone since must not be kept alive by the table.
        Array.Clear(_now.Meshes, 0, _now.Count);
        Array.Clear(_now.Buckets);
        _now.Count = 0;
        Reused = 0;
    }

    /// <summary>Where an instance made from exactly <paramref name="key"/> and <paramref name="mesh"/> was written last frame.</summary>
    public bool TryFind(in Key key, EngineMesh mesh, out Place place)
    {
        var t = _last;
        if (t.Count > 0)
        {
            int mask = t.Buckets.Length - 1;
            for (int b = Hash(key, mesh) & mask; t.Buckets[b] != 0; b = (b + 1) & mask)
            {
                int i = t.Buckets[b] - 1;
                if (ReferenceEquals(t.Meshes[i], mesh) && Same(t.Slots[i].Key, key))
                {
                    place = t.Slots[i].Place;
                    Reused++;
                    return true;
                }
            }
        }
        place = default;
        return false;
    }

    /// <summary>Notes where this frame wrote an instance made from <paramref name="key"/> and <paramref name="mesh"/>.</summary>
    public void Remember(in Key key, EngineMesh mesh, in Place place)
    {
        var t = _now;
        if (t.Count == t.Slots.Length)
        {
            Array.Resize(ref t.Slots, t.Count * 2);
            Array.Resize(ref t.Meshes, t.Count * 2);
        }
        // Kept under half full, so that a probe ends soon on an empty bucket.
        if (2 * (t.Count + 1) > t.Buckets.Length) Rehash(t, t.Buckets.Length * 2);
        int i = t.Count++;
        t.Slots[i] = new Slot { Key = key, Place = place };
        t.Meshes[i] = mesh;
        Insert(t, i, Hash(key, mesh));
    }

    static void Rehash(Table t, int size)
    {
        t.Buckets = new int[size];
        for (int i = 0; i < t.Count; i++) Insert(t, i, Hash(t.Slots[i].Key, t.Meshes[i]!));
    }

    static void Insert(Table t, int slot, int hash)
    {
        int mask = t.Buckets.Length - 1, b = hash & mask;
        while (t.Buckets[b] != 0) b = (b + 1) & mask;
        t.Buckets[b] = slot + 1;
    }

    // Items of a stack differ in their height, objects side by side in x or z: the translation tells most apart.
    static int Hash(in Key k, EngineMesh mesh) => HashCode.Combine(
        BitConverter.SingleToInt32Bits(k.Model.M41), BitConverter.SingleToInt32Bits(k.Model.M42), BitConverter.SingleToInt32Bits(k.Model.M43),
        BitConverter.SingleToInt32Bits(k.Model.M11), BitConverter.SingleToInt32Bits(k.Color.X), BitConverter.SingleToInt32Bits(k.Inflate),
        RuntimeHelpers.GetHashCode(mesh));

    static bool Same(in Key a, in Key b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Key>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Key>(in b)));
}
