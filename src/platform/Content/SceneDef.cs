using System.Numerics;
using System.Reflection;

namespace Trickbox.Platform.Content;

/// <summary>One problem in a scene file: where it is and what was expected.</summary>
public sealed record SceneError(string File, int Line, string? Object, string? Field, string Message)
{
    public override string ToString()
    {
        var where = Line > 0 ? $"{File}:{Line}" : File;
        var what = (Object, Field) switch
        {
            (null, null) => "",
            (null, _) => $" field \"{Field}\":",
            (_, null) => $" object \"{Object}\":",
            _ => $" object \"{Object}\", field \"{Field}\":",
        };
        return $"{where}:{what} {Message}";
    }
}

public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string scene, IReadOnlyList<SceneError> errors)
        : base($"Scene \"{scene}\" was refused:" + string.Concat(errors.Select(e => "\n  " + e)))
    {
        Scene = scene;
        Errors = errors;
    }

    public string Scene { get; }
    public IReadOnlyList<SceneError> Errors { get; }
    /// <summary>True when there is no scene of that name at all (rather than a broken one).</summary>
    public bool Missing => Errors.Count == 1 && Errors[0].Message.StartsWith("there is no scene named", StringComparison.Ordinal);
}

public sealed class SceneDef
{
    public required string Name { get; init; }
    public List<ObjectDef> Objects { get; } = new();
    public List<ObjectDef> Templates { get; } = new();
    public Dictionary<string, ClipDef> Clips { get; } = new(StringComparer.Ordinal);
    public static readonly Rgba DefaultBackground = new(1f, 0.957f, 0.878f, 1);
    public Rgba Background { get; set; } = DefaultBackground;
    /// <summary>
    /// A line for players without a touchscreen (how to make this scene's gesture with a
    /// mouse). The game itself never shows it; a desktop host may.
    /// </summary>
    public string? DesktopTip { get; set; }
    /// <summary>The scenes this one may load, as its operations and components declare them; see <see cref="LeadsToAttribute"/>.</summary>
    public SortedSet<string> LeadsTo { get; } = new(StringComparer.Ordinal);
    /// <summary>Whether an object of this scene shows the scene before as it was last drawn (<see cref="ContentLibrary.LastFrame"/>).</summary>
    public bool ShowsLastFrame { get; set; }
}

public sealed class ObjectDef
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required int Line { get; init; }
    public ObjectDef? Parent { get; init; }
    public bool InTemplate { get; init; }
    public string Tag = "";
    public bool Active = true;
    public Vector3 Position;
    public Vector2 Scale = Vector2.One;
    public float Rotation;
    public Vector2 Size;
    public int Order;
    public bool Blocks;

    /// <summary>The object's parts (picture, text, areas, button…), each under its kind in <see cref="SceneParts"/>.</summary>
    internal Dictionary<PartKind, object> Parts { get; } = new();
    public List<ComponentDef> Components { get; } = new();
    public List<ObjectDef> Children { get; } = new();

    public ObjectDef Root => Parent == null ? this : Parent.Root;
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
    public override string ToString() => Path;
}

public sealed record ImageSpec(string? Sprite, ShapeKind Shape, Rgba Color, float Corner, Rgba Outline, float OutlineWidth);
public sealed record TextSpec(string Value, float Size, Rgba Color, TextAlign Align);
public sealed record BoxSpec(Vector2? Size, Vector2 Offset, float Depth);
public sealed record CircleSpec(float? Radius, Vector2 Offset);
public sealed record ButtonSpec(CallSpec Call, string? Sound);
public sealed record FieldSpec(ObjectDef? Label, int MaxLength, bool Focus, CallSpec? Enter);
public sealed record ScrollSpec(bool Horizontal, ObjectDef? Content, float Min, float Max);
public sealed record AnimSpec(string Clip, bool AutoPlay);
public sealed record AudioSpec(string Clip, float Volume, bool Loop, bool AutoPlay);
public sealed record BodySpec(bool Kinematic, bool Static, float Mass, float Gravity, float Drag, float Bounce, float Friction);

/// <summary>"class.operation", with an int argument for operations that take one.</summary>
public sealed record CallSpec(string Text, ComponentType Type, MethodInfo Method, int? Arg);

public sealed class ComponentDef
{
    public required ComponentType Type { get; init; }
    public required int Line { get; init; }
    public List<(FieldInfo Field, object? Value)> Bindings { get; } = new();
}

/// <summary>A field bound to an object of the scene (or a list of them), and which part of it.</summary>
public sealed record ObjectRef(ObjectDef Target, Type Part);
public sealed record ObjectRefList(ObjectRef[] Items, Type ElementType);

public sealed class ClipDef
{
    public required string Name { get; init; }
    public float Length;
    public bool Loop;
    public string? Sound;
    public List<(ObjectDef Target, TrackProperty Property, Key[] Keys, bool Ease)> Tracks { get; } = new();
    public List<(float Time, CallSpec Call)> Events { get; } = new();
}
