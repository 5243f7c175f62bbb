/*
 * Walks a behaviour type's class chain by reflection to set one flag per overridden hook, then
 * gives later callers the same cached table.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Torvik.Platform;

/// <summary>Which lifecycle hooks a behaviour type overrides, worked out once per type.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    /// <summary>
    /// Shared by all users of the type, so nothing should write these after Build.
    /// </summary>
    public bool Start, Update, FixedUpdate, LateUpdate, Collision, Trigger, IK;

    public static HookTable For(Type t) => Cache.GetOrAdd(t, Build);

    private static HookTable Build(Type t)
    {
        bool Overrides(string name)
        {
            // Stops before Behaviour, whose own declarations are not overrides. If B derives from
            // A and only A overrides Update, the second pass finds it.
            for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
            {
                var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // A method that merely hides the hook is its own base definition, so it does not
                // count.
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
            return false;
        }
        return new HookTable
        {
            Start = Overrides("Start"),
            Update = Overrides("Update"),
            FixedUpdate = Overrides("FixedUpdate"),
            LateUpdate = Overrides("LateUpdate"),
            Collision = Overrides("OnCollisionEnter"),
            Trigger = Overrides("OnTriggerEnter"),
            IK = Overrides("OnIK"),
        };
    }
}
