using System.Collections;

namespace Kunaido.Engine.Templates;

/// <summary>
/// A converted field value, ready to produce its object for each copy. Values that a copy could change
/// (arrays, lists, plain objects) are made anew per copy; references point at the copy's own objects.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Evaluate(BuildState state, int owner);
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public override object? Evaluate(BuildState state, int owner) => value;
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Evaluate(BuildState state, int owner)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Evaluate(state, owner), i);
        return array;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Evaluate(BuildState state, int owner)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Evaluate(state, owner));
        return list;
    }
}

internal sealed class ObjectPlan(Type type, (TemplateMember member, ValuePlan value)[] fields) : ValuePlan
{
    public override object? Evaluate(BuildState state, int owner)
    {
        // Boxed, so that the fields of a struct are set on the box that is finally stored.
        var obj = Activator.CreateInstance(type)!;
        foreach (var (member, value) in fields) member.Set(obj, value.Evaluate(state, owner));
        return obj;
    }
}

/// <summary>An object of the same copy, as a pre-order offset from the object holding the field.</summary>
internal sealed class ReferencePlan(int offset, int componentIndex) : ValuePlan
{
    public const int GameObjectTarget = -1;
    public const int TransformTarget = -2;

    public override object? Evaluate(BuildState state, int owner)
    {
        int target = owner + offset;
        var go = state.Objects[target];
        return componentIndex switch
        {
            GameObjectTarget => go,
            TransformTarget => go.transform,
            _ => state.Components[state.ComponentStart[target] + componentIndex],
        };
    }
}
