using ShopYard.Engine.Core;

namespace ShopYard.Engine.Animation;

/// <summary>Named float, int and bool parameters that a model reads to pose itself.</summary>
public sealed class Animator : Component
{
    // Room for a model's usual parameters from the start, so that setting one for the first time, late in a pooled
    // model's life, does not grow the table.
    const int PARAMETERS = 16;
    readonly Dictionary<int, float> _floats = new(PARAMETERS);
    readonly Dictionary<int, int> _ints = new(PARAMETERS);
    readonly Dictionary<int, bool> _bools = new(PARAMETERS);

    /// <summary>Stable id of a parameter name (FNV-1a of its UTF-16 code units), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    public bool Enabled { get; set; } = true;
    /// <summary>Playback speed of the procedural motions.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>How many times each parameter was set; tests use it to see what was sent.</summary>
    public int SetCount { get; private set; }

    public void SetFloat(int id, float value) { _floats[id] = value; SetCount++; }
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int id, int value) { _ints[id] = value; SetCount++; }
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => _ints.TryGetValue(id, out var v) ? v : 0;
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetBool(int id, bool value) { _bools[id] = value; SetCount++; }
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));
}
