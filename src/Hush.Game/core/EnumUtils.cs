using System.Globalization;

namespace Game.Utilities;

/// <summary>Enumeration queries; the number of values of each enumeration is counted once and cached.</summary>
public class EnumUtils
{
    /// <summary>Number of declared values by enumeration type, filled on demand and never emptied.</summary>
    public static readonly Dictionary<Type, int> EnumCount = new();

    /// <summary>The number of declared values of TEnum, or 0 when TEnum is not an enumeration.</summary>
    public static int GetCount<TEnum>() where TEnum : struct
    {
        var type = typeof(TEnum);
        if (!type.IsEnum) return 0;
        if (EnumCount.TryGetValue(type, out int count)) return count;
        count = Enum.GetNames(type).Length;
        EnumCount[type] = count;
        return count;
    }

    /// <summary>A new array of every declared value, in ascending numeric order (negative values first).</summary>
    public static TEnum[] GetValues<TEnum>() where TEnum : struct, Enum
    {
        // The runtime orders values by their unsigned bit pattern, which puts negatives last.
        var values = Enum.GetValues<TEnum>();
        var underlying = Enum.GetUnderlyingType(typeof(TEnum));
        if (underlying == typeof(sbyte) || underlying == typeof(short) || underlying == typeof(int) || underlying == typeof(long))
        {
            var keys = new long[values.Length];
            for (int i = 0; i < values.Length; i++) keys[i] = Convert.ToInt64(values[i], CultureInfo.InvariantCulture);
            Array.Sort(keys, values);
        }
        return values;
    }

    /// <summary>Parses the value's text as a member name (case-sensitive) or a number; an unknown name is an argument error.</summary>
    public static TEnum Parse<TEnum>(object value) where TEnum : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(value);
        string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return Enum.Parse<TEnum>(text, ignoreCase: false);
    }

    /// <summary>
    /// True with the member when the value is a defined member's name or a defined number of the
    /// enumeration's underlying type; otherwise false with the default value. Values of any other
    /// type are not members either, rather than an error.
    /// </summary>
    public static bool TryParse<TEnum>(object? value, out TEnum result) where TEnum : struct, Enum
    {
        if (IsDefinedMember<TEnum>(value))
        {
            result = Parse<TEnum>(value!);
            return true;
        }
        result = default;
        return false;
    }

    static bool IsDefinedMember<TEnum>(object? value) where TEnum : struct, Enum
    {
        var type = typeof(TEnum);
        return value switch
        {
            null => false,
            string name => Enum.IsDefined(type, name),
            TEnum member => Enum.IsDefined(member),
            _ => value.GetType() == Enum.GetUnderlyingType(type) && Enum.IsDefined(type, value),
        };
    }
}
