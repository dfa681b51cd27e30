using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Bakery;

/// <summary>
/// Fills a settings object from configuration like the usual binder, but one bad value never stops the
/// game: a value that does not convert (Width "abc", Antialiasing "yes", a volume "NaN") keeps its
/// default and is named in one line of <c>problems</c>.
/// </summary>
public static class SettingsBinder
{
    public static void Bind(IConfiguration config, object target, ICollection<string> problems) =>
        Bind(config, target, "", problems);

    private static void Bind(IConfiguration config, object target, string prefix, ICollection<string> problems)
    {
        foreach (var property in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0)
                continue;
            string key = prefix + property.Name;
            var type = property.PropertyType;
            // A nullable setting (Antialiasing: unset means automatic) binds like its value type; empty means unset.
            var nullable = Nullable.GetUnderlyingType(type);
            if (IsLeaf(nullable ?? type))
            {
                if (!property.CanWrite || config[key] is not { } text)
                    continue;
                if (nullable != null && string.IsNullOrWhiteSpace(text))
                    property.SetValue(target, null);
                else if (TryConvert(text, nullable ?? type, out var value))
                    property.SetValue(target, value);
                else
                    problems.Add($"Setting {key} = \"{text}\" is not {Kind(nullable ?? type)}; using the default {Shown(property.GetValue(target))}.");
            }
            else if (type.IsClass && property.GetValue(target) is { } section)
            {
                Bind(config, section, key + ":", problems);
            }
        }
    }

    /// <summary>
    /// Every setting of <paramref name="settings"/> as "Section:Name", its value shown as the settings
    /// file would hold it, and whether it is a secret (a key, token, secret or password), in the
    /// order the settings declare them.
    /// </summary>
    public static List<(string Key, string Value, bool Secret)> Describe(object settings)
    {
        var lines = new List<(string, string, bool)>();
        Describe(settings, "", lines);
        return lines;
    }

    private static void Describe(object target, string prefix, List<(string, string, bool)> lines)
    {
        foreach (var property in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || !property.CanWrite)
                continue;
            var key = prefix + property.Name;
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            if (IsLeaf(type))
                lines.Add((key, Shown(property.GetValue(target)), IsSecret(property.Name)));
            else if (type.IsClass && property.GetValue(target) is { } section)
                Describe(section, key + ":", lines);
        }
    }

    private static bool IsSecret(string name) =>
        name.EndsWith("Key", StringComparison.OrdinalIgnoreCase) || name.Contains("Token", StringComparison.OrdinalIgnoreCase)
        || name.Contains("Secret", StringComparison.OrdinalIgnoreCase) || name.Contains("Password", StringComparison.OrdinalIgnoreCase);

    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }
        try
        {
            value = TypeDescriptor.GetConverter(type).ConvertFromInvariantString(text.Trim());
        }
        catch (Exception e) when (e is FormatException or ArgumentException or NotSupportedException or OverflowException)
        {
            return false;
        }
        // NaN and the infinities parse, but no volume or size means them.
        return value switch
        {
            float f => float.IsFinite(f),
            double d => double.IsFinite(d),
            null => false,
            _ => true,
        };
    }

    private static string Kind(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a finite number"
        : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
        : "a whole number";

    private static string Shown(object? value) => value switch
    {
        null => "(automatic)",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
