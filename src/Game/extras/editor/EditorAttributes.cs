using System.Reflection;

// Inspector markers for serialised fields. At run time they are plain records; only the small queries below
// do anything.

/// <summary>A value kept within [min, max].</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public class ClampAttribute : Attribute
{
    private readonly float _min;
    private readonly float _max;

    public ClampAttribute() : this(0f, 1f)
    {
    }

    public ClampAttribute(float min, float max)
    {
        _min = min;
        _max = max;
    }

    public float MinFloat => _min;

    public float MaxFloat => _max;

    public int MinInt => GetInt(_min);

    public int MaxInt => GetInt(_max);

    // Infinities go to the ends of the int range; anything else rounds halves to even and is limited to it.
    private static int GetInt(float value)
    {
        if (float.IsPositiveInfinity(value)) return int.MaxValue;
        if (float.IsNegativeInfinity(value)) return int.MinValue;
        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        if (double.IsNaN(rounded)) return 0;
        return (int)Math.Clamp(rounded, int.MinValue, int.MaxValue);
    }
}

/// <summary>A value kept at or above a minimum.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public class MinValueAttribute : ClampAttribute
{
    public MinValueAttribute(float value) : base(value, float.PositiveInfinity)
    {
    }
}

/// <summary>A marker that names an enumeration type.</summary>
public abstract class EnumTypeAttribute : Attribute
{
    private readonly Type _type;

    protected EnumTypeAttribute(Type type)
    {
        _type = type;
    }

    public Type Type => _type;
}

/// <summary>An array whose entries stand for the values of an enumeration type.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public class EnumIndexedAttribute : EnumTypeAttribute
{
    public EnumIndexedAttribute(Type type) : base(type)
    {
    }
}

/// <summary>A field edited as a set of flags of an enumeration type.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public class EnumMaskAttribute : EnumTypeAttribute
{
    public EnumMaskAttribute(Type type) : base(type)
    {
    }
}

/// <summary>A field shown only while another member of the same object holds a given value.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public class ExposeIfAttribute : Attribute
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly string _fieldName;
    private readonly object _value;

    public ExposeIfAttribute(string fieldName, object value)
    {
        _fieldName = fieldName;
        _value = value;
    }

    public ExposeIfAttribute(string fieldName) : this(fieldName, true)
    {
    }

    /// <summary>True when the member holds the value, or when the object has no member of that name.</summary>
    public bool EvaluateCondition(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        object? current;
        var field = FindField(type);
        if (field != null)
        {
            current = field.GetValue(obj);
        }
        else
        {
            var property = FindProperty(type);
            if (property == null) return true;
            current = property.GetValue(obj);
        }
        return current!.Equals(_value);
    }

    // Private members of base classes are not reached by one lookup, so walk the type chain.
    private FieldInfo? FindField(Type? type)
    {
        for (; type != null; type = type.BaseType)
        {
            var f = type.GetField(_fieldName, MemberFlags | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }

    private PropertyInfo? FindProperty(Type? type)
    {
        for (; type != null; type = type.BaseType)
        {
            var p = type.GetProperty(_fieldName, MemberFlags | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }
}

/// <summary>A field that the inspector does not show.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public class HideFieldAttribute : Attribute
{
}

/// <summary>A range field edited between two limits.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public class MinMaxRangeAttribute : Attribute
{
    public float min;
    public float max;

    public MinMaxRangeAttribute(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}

/// <summary>A field shown read-only, optionally only in play mode.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public class NotEditableAttribute : Attribute
{
    public bool OnlyShowInPlayMode;

    public NotEditableAttribute(bool onlyShowInPlayMode = false)
    {
        OnlyShowInPlayMode = onlyShowInPlayMode;
    }
}

/// <summary>A field chosen from the templates that carry a component of the given type, with or without none.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public class PrefabDropdownAttribute : Attribute
{
    private readonly Type? _type;
    private readonly bool _allowNull = true;

    public PrefabDropdownAttribute(Type? type, bool allowNull)
    {
        if (type == null || !typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException("Type is not a component type: " + type?.Name);
        _type = type;
        _allowNull = allowNull;
    }

    public PrefabDropdownAttribute(bool allowNull)
    {
        _type = null;
        _allowNull = allowNull;
    }

    public Type? Type => _type;

    public bool AllowNull => _allowNull;
}
