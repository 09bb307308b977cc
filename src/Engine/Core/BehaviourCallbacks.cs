/*
 * Walks a behaviour type's inheritance chain by reflection and records in flags which hooks it
 * overrides. The Behaviour constructor calls Of, which scans a type on first sight and stores the
 * result in a static cache behind a lock. Instances of one type share that object, so its flags
 * must stay as built.
 */
using System.Reflection;

namespace ShopYard.Engine.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type, so that the loop calls only those.</summary>
internal sealed class BehaviourCallbacks
{
    static readonly Dictionary<Type, BehaviourCallbacks> Cache = new();
    static readonly object Gate = new();

    public bool Update, FixedUpdate, LateUpdate, Triggers, Pause;

    public static BehaviourCallbacks Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var c)) return c;
            c = new BehaviourCallbacks
            {
                Update = Overrides(type, nameof(Behaviour.Update)),
                FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
                LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
                Triggers = Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) || Overrides(type, nameof(Behaviour.OnTriggerExit)),
                Pause = Overrides(type, nameof(Behaviour.OnApplicationPause)),
            };
            Cache[type] = c;
            return c;
        }
    }

    /// <summary>
    /// Stops short of Behaviour, whose empty virtuals do not count, while an override in an
    /// intermediate base class does. The base-definition test rejects a method that only shares the
    /// name, such as Update(int) or one declared with new.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
