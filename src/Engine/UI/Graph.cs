using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

/// <summary>
/// A strip of bars over its rect, one per value, the oldest on the left: a ring of the last <see cref="Capacity"/>
/// values drawn against 0 to <see cref="MaxValue"/>, with an optional level line. Pushing a value allocates nothing.
/// </summary>
public sealed class Graph : Graphic
{
    readonly float[] _values;
    int _next;

    public Graph(int capacity)
    {
        _values = new float[Math.Max(1, capacity)];
        RaycastTarget = false;
    }

    public int Capacity => _values.Length;
    public int Count { get; private set; }
    /// <summary>The value that fills the rect's height; larger values are cut at the top.</summary>
    public float MaxValue { get; set; } = 1f;
    /// <summary>A level drawn across the graph as a line (a budget); null for none.</summary>
    public float? LineValue { get; set; }
    public Color LineColor { get; set; } = Color.White;
    /// <summary>The colour of bars above <see cref="LineValue"/>; the others take the graphic's colour.</summary>
    public Color OverLineColor { get; set; } = new(1f, 0.35f, 0.3f);

    /// <summary>Adds a value, dropping the oldest once the ring is full.</summary>
    public void Push(float value)
    {
        _values[_next] = value;
        _next = (_next + 1) % _values.Length;
        if (Count < _values.Length) Count++;
    }

    /// <summary>Value <paramref name="index"/> counted from the oldest kept.</summary>
    public float this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int start = Count < _values.Length ? 0 : _next;
            return _values[(start + index) % _values.Length];
        }
    }

    public void Clear() { Count = 0; _next = 0; }

    /// <summary>Height of <paramref name="value"/> as a share of the rect, 0 to 1.</summary>
    public float Fraction(float value) => MaxValue > 0f && float.IsFinite(value) ? Math.Clamp(value / MaxValue, 0f, 1f) : 0f;
}
