/*
 * Works out by reflection which Component calls a type overrides and packs the answer into flags.
 * Component.Attach stores the result on the component, and ComponentRegistry reads it after a
 * component's start-up to choose the frame lists it joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace GrimTrail.Engine.Objects;

/// <summary>Which calls a component type overrides, so the loop skips the empty ones.</summary>
[Flags]
internal enum ComponentCalls
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    /// <summary>Any of the contact calls.</summary>
    Contacts = 8,

    /// <summary>Any of the trigger calls.</summary>
    Triggers = 16,

    ContactStay = 32,
    ContactEnd = 64,
    TriggerStay = 128,
}

internal static class ComponentCallsInspector
{
    /// <summary>
    /// The answer depends on the type alone, so two threads inspecting the same type at once would
    /// store the same value.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentCalls> Cache = new();

    public static ComponentCalls Of(Type type) => Cache.GetOrAdd(type, Inspect);

    private static ComponentCalls Inspect(Type type)
    {
        var calls = ComponentCalls.None;
        if (Overrides(type, "OnUpdate"))
        {
            calls |= ComponentCalls.Update;
        }

        if (Overrides(type, "OnFixedUpdate"))
        {
            calls |= ComponentCalls.FixedUpdate;
        }

        if (Overrides(type, "OnLateUpdate"))
        {
            calls |= ComponentCalls.LateUpdate;
        }

        // Contacts is set by any of the three, and the narrower flags below add to it: overriding
        // just OnContactStay gives 8 + 32 = 40, just OnContactBegin gives 8.
        if (Overrides(type, "OnContactBegin") || Overrides(type, "OnContactStay") || Overrides(type, "OnContactEnd"))
        {
            calls |= ComponentCalls.Contacts;
        }

        if (Overrides(type, "OnContactStay"))
        {
            calls |= ComponentCalls.ContactStay;
        }

        if (Overrides(type, "OnContactEnd"))
        {
            calls |= ComponentCalls.ContactEnd;
        }

        if (Overrides(type, "OnTriggerBegin") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerEnd"))
        {
            calls |= ComponentCalls.Triggers;
        }

        if (Overrides(type, "OnTriggerStay"))
        {
            calls |= ComponentCalls.TriggerStay;
        }

        return calls;
    }

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the calls are protected internal. An override inherited from
        // an intermediate base class counts too, since its declaring type is not Component.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
