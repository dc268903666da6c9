using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Trickbox.Platform.Content;

/// <summary>
/// The component classes a scene file may name. Nothing else can be created from data: a class
/// name is looked up here, never as a type name. Fields and operations are those the class
/// itself declares public.
/// </summary>
public sealed class ComponentRegistry
{
    /// <summary>
    /// What scene data reaches on a registered class by name: its public fields and operations,
    /// and whether it has a frame method of its own. An ahead-of-time build keeps exactly these.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Reached =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicMethods |
        DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    private readonly Dictionary<string, ComponentType> _types = new(StringComparer.Ordinal);

    /// <summary>Registers a class under its own name, the name scene files use.</summary>
    public ComponentRegistry Add<[DynamicallyAccessedMembers(Reached)] T>() where T : Component, new() => Add<T>(typeof(T).Name);

    public ComponentRegistry Add<[DynamicallyAccessedMembers(Reached)] T>(string name) where T : Component, new()
    {
        var type = new ComponentType(name, typeof(T), static () => new T());
        // A scene reads "class" and "note" itself, so a field of either name could never be set.
        foreach (var taken in new[] { "class", "note" })
            if (type.Fields.ContainsKey(taken))
                throw new InvalidOperationException($"{name}.{taken}: a scene uses \"{taken}\" for itself, so this field could never be bound; name it otherwise");
        _types[name] = type;
        return this;
    }

    public bool TryGet(string name, out ComponentType type) => _types.TryGetValue(name, out type!);

    public IEnumerable<string> Names => _types.Keys;
}

public sealed class ComponentType
{
    private static readonly MethodInfo UpdateMethod = typeof(Component).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!;

    internal ComponentType(string name, [DynamicallyAccessedMembers(ComponentRegistry.Reached)] Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        Create = create;
        // The class's own public members and those of its bases up to Component (not Component's),
        // the nearest declaration first when a name is declared twice.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (f.DeclaringType == t) Fields.TryAdd(f.Name, f);
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                // Buttons and clip events call operations that return nothing.
                if (m.DeclaringType != t || m.IsSpecialName || m.IsGenericMethod || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(int)))
                    Operations.TryAdd(m.Name, m);
            }
        }
        var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        WantsUpdate = update != null && update.GetBaseDefinition() == UpdateMethod && update.DeclaringType != typeof(Component);
    }

    public string Name { get; }
    [DynamicallyAccessedMembers(ComponentRegistry.Reached)]
    public Type Type { get; }
    internal Func<Component> Create { get; }
    internal bool WantsUpdate { get; }
    public Dictionary<string, FieldInfo> Fields { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, MethodInfo> Operations { get; } = new(StringComparer.Ordinal);

    internal Component New()
    {
        var c = Create();
        c.WantsUpdate = WantsUpdate;
        return c;
    }
}

/// <summary>A list field that scene data must fill with at least this many entries.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinItemsAttribute : Attribute
{
    public MinItemsAttribute(int count) => Count = count;
    public int Count { get; }
}

/// <summary>A list field that scene data must fill with an entry for each riddle of the box, at least.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OnePerRiddleAttribute : Attribute;

/// <summary>
/// The scenes an operation (or, on a class, the component itself) may load, for whoever wants to
/// know ahead where a scene leads; "{arg}" stands for the number a button passes. A scene's
/// targets are those of the operations its buttons and clips call and of its components.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = true)]
public sealed class LeadsToAttribute : Attribute
{
    public LeadsToAttribute(params string[] scenes) => Scenes = scenes;
    public string[] Scenes { get; }
}
