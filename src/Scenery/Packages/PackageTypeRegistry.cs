using System.Reflection;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Scenery.Packages;

/// <summary>A member packages write and set: a public field or read-write property of a supported type.</summary>
public sealed class PackageMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private PackageMember(string name, Type valueType, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        ValueType = valueType;
        _field = field;
        _property = property;
    }

    public string Name { get; }

    public Type ValueType { get; }

    internal ValueShape Shape => ValueShape.Of(ValueType);

    public object? GetValue(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    internal static PackageMember ForField(FieldInfo f) => new(f.Name, f.FieldType, f, null);

    internal static PackageMember ForProperty(PropertyInfo p) => new(p.Name, p.PropertyType, null, p);
}

/// <summary>A component type packages may create, under its stable name, with the members they may set.</summary>
public sealed class PackageType
{
    private readonly Func<Component> _create;

    internal PackageType(string name, Type type, IReadOnlyList<PackageMember> members, Func<Component> create)
    {
        Name = name;
        Type = type;
        Members = members;
        _create = create;
    }

    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyList<PackageMember> Members { get; }

    public PackageMember? FindMember(string name) => Members.FirstOrDefault(m => m.Name == name);

    internal Component Create() => _create();
}

/// <summary>
/// The component types a package can carry, each under a stable name, and the plain data types its data
/// entries may be read as by name. A package names types only through this registry: a name it does not know
/// is never resolved any other way, and only the members registered for a type are ever written or set.
/// </summary>
public sealed class PackageTypeRegistry
{
    private readonly Dictionary<string, PackageType> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, PackageType> _byType = [];
    private readonly Dictionary<string, Type> _dataByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _dataNames = [];

    /// <summary>Members of the animation player that packages carry; kept apart so the list is easy to follow as the player grows.</summary>
    public static readonly string[] AnimationPlayerMembers =
    [
        nameof(AnimationPlayer.Speed),
        nameof(AnimationPlayer.LayerCount),
        nameof(AnimationPlayer.Controller),
    ];

    private static readonly string[] GraphicMembers = [nameof(Graphic.Color), nameof(Graphic.RaycastTarget)];

    private static readonly string[] TextMembers =
    [
        .. GraphicMembers,
        nameof(Text.Value),
        nameof(Text.Font),
        nameof(Text.FontSize),
        nameof(Text.FontStyle),
        nameof(Text.Alignment),
        nameof(Text.HorizontalOverflow),
        nameof(Text.VerticalOverflow),
        nameof(Text.LineSpacing),
    ];

    public IEnumerable<PackageType> ComponentTypes => _byName.Values;

    /// <summary>A registry with the engine's UI components and the animation player and its data.</summary>
    public static PackageTypeRegistry CreateDefault() => new PackageTypeRegistry()
        .Register<Canvas>("Canvas", nameof(Canvas.RenderMode), nameof(Canvas.WorldCamera), nameof(Canvas.SortOrder))
        .Register<CanvasScaler>("CanvasScaler", nameof(CanvasScaler.UiScaleMode), nameof(CanvasScaler.ReferenceResolution),
            nameof(CanvasScaler.MatchWidthOrHeight), nameof(CanvasScaler.ScaleFactor))
        .Register<Image>("Image", [.. GraphicMembers, nameof(Image.Sprite), nameof(Image.PreserveAspect), nameof(Image.Type), nameof(Image.FillMethod),
            nameof(Image.FillOrigin), nameof(Image.FillClockwise), nameof(Image.FillAmount), nameof(Image.CornerRadius), nameof(Image.Blur)])
        .Register<RawImage>("RawImage", [.. GraphicMembers, nameof(RawImage.Texture), nameof(RawImage.UvRect)])
        .Register<Text>("Text", TextMembers)
        .Register<RichText>("RichText", TextMembers)
        .Register<Mask>("Mask", nameof(Mask.ShowMaskGraphic))
        .RegisterData<AnimationClip>("AnimationClip")
        .RegisterData<AnimationController>("AnimationController")
        .Register<AnimationPlayer>("AnimationPlayer", AnimationPlayerMembers);

    /// <summary>Registers a component type with the members it marks <see cref="PackageDataAttribute"/>.</summary>
    public PackageTypeRegistry Register<T>(string name)
        where T : Component, new()
    {
        var members = new List<PackageMember>();
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken))
        {
            if (f.GetCustomAttribute<PackageDataAttribute>() != null)
            {
                members.Add(Checked<T>(f.Name, f));
            }
        }

        foreach (var p in typeof(T).GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.MetadataToken))
        {
            if (p.GetCustomAttribute<PackageDataAttribute>() != null)
            {
                members.Add(Checked<T>(p.Name, p));
            }
        }

        return Add<T>(name, members);
    }

    /// <summary>Registers a component type, typically one we do not own, with an explicit list of its public members.</summary>
    public PackageTypeRegistry Register<T>(string name, params string[] memberNames)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(memberNames);
        var members = new List<PackageMember>();
        foreach (var memberName in memberNames)
        {
            var found = typeof(T).GetMember(memberName, MemberTypes.Field | MemberTypes.Property, BindingFlags.Instance | BindingFlags.Public);
            if (found.Length != 1)
            {
                throw new ArgumentException($"{typeof(T).Name} has no public instance field or property '{memberName}'", nameof(memberNames));
            }

            members.Add(Checked<T>(memberName, found[0]));
        }

        return Add<T>(name, members);
    }

    /// <summary>Gives a plain data type a stable name, so that data entries can be loaded as it by name.</summary>
    public PackageTypeRegistry RegisterData<T>(string name)
        where T : class, new()
    {
        CheckName(name);
        var shape = ValueShape.Of(typeof(T));
        if (shape.Kind is not (ValueKind.DataAsset or ValueKind.Record))
        {
            throw new ArgumentException($"{typeof(T).Name} is not plain data: {shape.Reason}", nameof(T));
        }

        if (!_dataByName.TryAdd(name, typeof(T)) || !_dataNames.TryAdd(typeof(T), name))
        {
            throw new ArgumentException($"the data name '{name}' or the type {typeof(T).Name} is registered already", nameof(name));
        }

        return this;
    }

    public PackageType? FindComponent(string name) => _byName.GetValueOrDefault(name);

    public PackageType? FindComponent(Type type) => _byType.GetValueOrDefault(type);

    public Type? FindData(string name) => _dataByName.GetValueOrDefault(name);

    /// <summary>The name a data type is written under: its registered name, or its full type name.</summary>
    public string DataName(Type type) => _dataNames.TryGetValue(type, out var name) ? name : type.FullName ?? type.Name;

    private PackageTypeRegistry Add<T>(string name, List<PackageMember> members)
        where T : Component, new()
    {
        CheckName(name);
        if (members.Select(m => m.Name).Distinct(StringComparer.Ordinal).Count() != members.Count)
        {
            throw new ArgumentException($"{typeof(T).Name} lists a member twice", nameof(name));
        }

        if (_byName.ContainsKey(name) || _byType.ContainsKey(typeof(T)))
        {
            throw new ArgumentException($"the component name '{name}' or the type {typeof(T).Name} is registered already", nameof(name));
        }

        var type = new PackageType(name, typeof(T), members, static () => new T());
        _byName[name] = type;
        _byType[typeof(T)] = type;
        return this;
    }

    private static PackageMember Checked<T>(string name, MemberInfo member)
    {
        PackageMember result;
        switch (member)
        {
            case FieldInfo f when !f.IsInitOnly && !f.IsLiteral:
                result = PackageMember.ForField(f);
                break;
            case PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true }:
                result = PackageMember.ForProperty(p);
                break;
            default:
                throw new ArgumentException($"{typeof(T).Name}.{name} must be a settable public field or a property with a public getter and setter");
        }

        var shape = result.Shape;
        if (!shape.IsSupported)
        {
            throw new ArgumentException($"{typeof(T).Name}.{name} is of type {result.ValueType.Name}, which packages cannot carry: {shape.Reason}");
        }

        return result;
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200 || name.Any(char.IsControl))
        {
            throw new ArgumentException($"'{name}' is not a usable type name", nameof(name));
        }
    }
}
