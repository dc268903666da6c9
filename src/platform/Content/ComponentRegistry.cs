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

    /// <summary>Registers a class that checks how its fields fit together, as a scene gives them.</summary>
    public ComponentRegistry AddChecked<[DynamicallyAccessedMembers(Reached)] T>() where T : Component, IChecksFields, new()
    {
        Add<T>();
        _types[typeof(T).Name].CheckFields = T.CheckFields;
        return this;
    }

    public bool TryGet(string name, out ComponentType type) => _types.TryGetValue(name, out type!);

    private readonly HashSet<string> _forPacks = new(StringComparer.Ordinal);

    /// <summary>Lets a riddle pack's scenes name these classes, already registered; no other class is open to a pack.</summary>
    public ComponentRegistry OpenToPacks(params string[] names)
    {
        foreach (var name in names)
        {
            if (!_types.ContainsKey(name)) throw new InvalidOperationException($"\"{name}\" is not registered, so it cannot be opened to packs");
            _forPacks.Add(name);
        }
        return this;
    }

    /// <summary>True for a class a riddle pack's scene may name.</summary>
    public bool OpenToPacks(string name) => _forPacks.Contains(name);

    /// <summary>The classes open to packs, in name order.</summary>
    public IReadOnlyList<string> PackClasses
    {
        get
        {
            var names = _forPacks.ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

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
    /// <summary>The class's own check of its fields together, or null.</summary>
    internal Action<JNode, Action<JNode, string, string>>? CheckFields { get; set; }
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

/// <summary>
/// A component class whose fields must agree with each other (two lists of one length, a number
/// within two others): the scene check asks it, with the component as the scene gives it, and
/// lists each problem with the field's line.
/// </summary>
public interface IChecksFields
{
    /// <summary>Calls <paramref name="problem"/> with the value at fault, the field's name and what is wrong, for each problem.</summary>
    static abstract void CheckFields(JNode component, Action<JNode, string, string> problem);
}

/// <summary>A number field that scene data must set within this range, ends included.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WithinAttribute : Attribute
{
    public WithinAttribute(double min, double max) => (Min, Max) = (min, max);
    public double Min { get; }
    public double Max { get; }
}

/// <summary>A text field that scene data must set to one of these words.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OneOfAttribute : Attribute
{
    public OneOfAttribute(params string[] words) => Words = words;
    public string[] Words { get; }
}

/// <summary>A list field whose entries scene data must give within these counts (texts: and lengths).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ItemsAttribute : Attribute
{
    public ItemsAttribute(int min, int max) => (Min, Max) = (min, max);
    public int Min { get; }
    public int Max { get; }
    /// <summary>The longest each text of a list of texts may be; 0 for no limit of its own.</summary>
    public int MaxLength { get; init; }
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
