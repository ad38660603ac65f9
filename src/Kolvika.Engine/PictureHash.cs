using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kolvika.Engine;

/// <summary>
/// A 64-bit digest of everything a renderer can draw from the scene: the active nodes in drawing
/// order with their rectangles, and the public state of every component that is not a behaviour.
/// Components are read through accessors built once per type, so a new kind of component, or a
/// new property on one, is covered without being listed anywhere.
/// </summary>
public static class PictureHash
{
    const ulong Seed = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    static readonly ConcurrentDictionary<Type, Func<Component, ulong, ulong>?> hashers = new();

    /// <summary>The digest of the scene as a renderer would draw it now.</summary>
    public static ulong Of(Scene scene)
    {
        ulong h = Seed;
        h = Mix(h, scene.FocusedButton == null ? 0 : RuntimeHelpers.GetHashCode(scene.FocusedButton));
        return Node(scene.Root, h);
    }

    static ulong Node(Node n, ulong h)
    {
        if (!n.ActiveSelf) return h;
        h = Mix(h, RuntimeHelpers.GetHashCode(n));
        h = Mix(h, n.Anchor);
        h = Mix(h, n.Pivot);
        h = Mix(h, n.AnchoredPosition);
        h = Mix(h, n.Size);
        h = Mix(h, n.Rotation);
        h = Mix(h, n.Scale);
        h = Mix(h, n.Alpha);
        h = Mix(h, n.ClipsChildren);
        h = Mix(h, n.InputEnabled);
        var components = n.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour) continue;
            var hasher = HasherOf(c.GetType());
            if (hasher != null) h = hasher(c, h);
        }
        var children = n.Children;
        h = Mix(h, children.Count);
        for (int i = 0; i < children.Count; i++) h = Node(children[i], h);
        return h;
    }

    // Read for every component of every frame: a lookup that takes no lock once the type is known.
    static Func<Component, ulong, ulong>? HasherOf(Type type) => hashers.GetOrAdd(type, Build);

    /// <summary>(component, h) => Mix(...Mix(h, member1)..., memberN) over the type's public instance state.</summary>
    static Func<Component, ulong, ulong>? Build(Type type)
    {
        var component = Expression.Parameter(typeof(Component), "c");
        var seed = Expression.Parameter(typeof(ulong), "h");
        var typed = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(component, type)) };
        Expression h = seed;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var members = new List<(string Name, Expression Value)>();
        foreach (var p in type.GetProperties(flags))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || !p.GetMethod.IsPublic) continue;
            if (p.DeclaringType == typeof(Component) || !Hashable(p.PropertyType)) continue;
            members.Add((p.Name, Expression.Property(typed, p)));
        }
        foreach (var f in type.GetFields(flags))
            if (Hashable(f.FieldType)) members.Add((f.Name, Expression.Field(typed, f)));
        if (members.Count == 0) return null;
        // A stable order, so that two runs build the same digest.
        members.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var (_, value) in members) h = Expression.Call(MixerFor(value.Type), h, value);
        body.Add(h);
        var block = Expression.Block(typeof(ulong), new[] { typed }, body);
        return Expression.Lambda<Func<Component, ulong, ulong>>(block, component, seed).Compile();
    }

    static bool Hashable(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t == typeof(Node) || t == typeof(Scene)) return false;
        if (t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t)) return false;
        return true;
    }

    static MethodInfo MixerFor(Type t)
    {
        foreach (var m in typeof(PictureHash).GetMethods(BindingFlags.NonPublic | BindingFlags.Static))
            if (m.Name == nameof(Mix) && m.GetParameters() is [_, var p] && p.ParameterType == t) return m;
        string name = t.IsValueType ? nameof(MixValue) : nameof(MixReference);
        return typeof(PictureHash).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
    }

    static ulong Mix(ulong h, long v) => (h ^ (ulong)v) * Prime;
    static ulong Mix(ulong h, int v) => Mix(h, (long)v);
    static ulong Mix(ulong h, bool v) => Mix(h, v ? 1L : 2L);
    static ulong Mix(ulong h, float v) => Mix(h, (long)BitConverter.SingleToInt32Bits(v));
    static ulong Mix(ulong h, double v) => Mix(h, BitConverter.DoubleToInt64Bits(v));
    static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, v.X), v.Y);
    static ulong Mix(ulong h, Color v) => Mix(h, (long)(((uint)v.R << 24) | ((uint)v.G << 16) | ((uint)v.B << 8) | v.A));
    static ulong Mix(ulong h, string? v) => Mix(h, v == null ? 0 : (long)v.GetHashCode() ^ ((long)v.Length << 32));
    static ulong MixValue<T>(ulong h, T v) where T : struct => Mix(h, EqualityComparer<T>.Default.GetHashCode(v));
    // Objects held by a component (a sprite, a button to press) count by identity: they are not walked.
    static ulong MixReference<T>(ulong h, T? v) where T : class => Mix(h, v == null ? 0 : RuntimeHelpers.GetHashCode(v));
}
