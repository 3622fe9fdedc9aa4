using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Scenes;

/// <summary>
/// Copies an object tree with its components' settings. References from a copied component to objects or
/// components inside the copied tree point at the copies; arrays and lists are copied, so the copy never shares
/// a mutable collection with its template.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(Engine engine, SceneObject template, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed '{template.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();

        // build the tree inactive so nothing wakes before every setting is in place
        var root = CopyTree(engine, template, map, pairs);
        foreach (var (original, copy) in pairs) RemapFields(copy, map);
        foreach (var (original, copy) in pairs) copy.OnCopied(original);

        if (parent is not null) root.SetParent(parent);
        if (position is not null || rotation is not null)
            root.Transform.SetPose(position ?? root.Transform.Position, rotation ?? root.Transform.Rotation);

        // register components (wakes them where the object is active) and apply the template's active flags
        foreach (var (_, copy) in pairs) engine.Objects.RegisterComponent(copy);
        Activate(root, template, map);
        return root;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = engine.Create(source.Name);
        o.SetActiveSelfSilently(false);
        o.RefreshActive();
        o.Tag = source.Tag;
        o.Layer = source.Layer;
        o.Transform.CopyLocalFrom(source.Transform);
        map[source] = o;
        map[source.Transform] = o.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = CloneComponent(c);
            copy.Attach(o);
            AddWithoutRegistering(o, copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in source.Children)
        {
            var cc = CopyTree(engine, child, map, pairs);
            cc.SetParent(o);
            cc.Transform.CopyLocalFrom(child.Transform);
        }
        return o;
    }

    private static void Activate(SceneObject copy, SceneObject source, Dictionary<object, object> map)
    {
        foreach (var child in source.Children)
            if (map.TryGetValue(child, out var cc)) Activate((SceneObject)cc, child, map);
        copy.SetActive(source.ActiveSelf);
    }

    private static Component CloneComponent(Component c)
    {
        var clone = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
        clone.ResetForCopy();
        return clone;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void AddWithoutRegistering(SceneObject o, Component c) => o.AddComponentUnregistered(c);

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var copy)) return copy;
        switch (value)
        {
            case string:
                return value;
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
            {
                var a = (Array)array.Clone();
                for (int i = 0; i < a.Length; i++)
                    if (a.GetValue(i) is { } e) a.SetValue(Remap(e, map), i);
                return a;
            }
            case Array array:
                return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var l = NewListLike(list);
                foreach (var e in list) l.Add(e is null ? null : Remap(e, map));
                return l;
            }
            default:
                return value;
        }
    }

    // an empty list of the same type as one that exists (so that type is part of the build)
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> keeps its parameterless constructor (the dependency above), and the list in hand proves this List<T> is part of the build.")]
    private static IList NewListLike(IList list) => (IList)Activator.CreateInstance(list.GetType())!;

    // walking up from a component type to Component: every type on the way derives from Component, whose
    // annotation keeps the fields of each of them
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base type below Component is a component type, which keeps its fields.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
                fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
            return FieldCache[t] = fields.ToArray();
        }
    }
}
