using System.Globalization;
using System.Text.Json;
using LocalEngine.Core;

namespace LocalEngine.Host;

/// <summary>
/// Reads every key and text of a parsed parameter object once, before any handler runs: a key given twice,
/// a text that is not valid UTF-16 (an escaped unpaired surrogate) or a text beyond its bound is the caller's
/// error here, instead of an exception deep inside a handler. Refusals name the field, never its value.
/// </summary>
internal static class ParameterCheck
{
    /// <summary>The refusal ("METHOD: …"), or null when every key and text is well-formed and bounded.</summary>
    public static string? Problem(string method, JsonElement root) => Walk(method, root, "", "");

    private static string? Walk(string method, JsonElement node, string path, string key)
    {
        switch (node.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in node.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"{method}: data holds a key that is not valid text{In(path)}";
                    }
                    if (name.Length > InputText.MaxKeyLength)
                        return $"{method}: data holds a key longer than {InputText.MaxKeyLength} characters{In(path)}";
                    var at = path.Length == 0 ? name : path + "." + name;
                    if (!seen.Add(name))
                        return $"{method}: \"{InputText.Echo(at)}\" is given twice";
                    if (Walk(method, property.Value, at, name) is { } problem) return problem;
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in node.EnumerateArray())
                {
                    if (Walk(method, item, string.Create(CultureInfo.InvariantCulture, $"{path}[{i++}]"), key) is { } problem)
                        return problem;
                }
                return null;
            case JsonValueKind.String:
                string text;
                try
                {
                    text = node.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return $"{method}: \"{InputText.Echo(path)}\" is not valid text (an unpaired surrogate)";
                }
                var max = InputText.MaxLengthOf(key);
                return text.Length > max ? $"{method}: \"{InputText.Echo(path)}\" is longer than {max} characters" : null;
            default:
                return null;
        }
    }

    private static string In(string path) => path.Length == 0 ? "" : $" in \"{InputText.Echo(path)}\"";
}
