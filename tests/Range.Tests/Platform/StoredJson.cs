using System.Globalization;
using Range.Game;

namespace Range.Tests.Platform;

/// <summary>
/// The text of a preference file written by hand, each entry named through the key table:
/// <c>Of(At(StoredKeys.CurVol, """{"float": 0.5}"""), At(StoredKeys.Unlock("L2"), 1))</c>.
/// </summary>
internal static class StoredJson
{
    /// <summary>One entry: the key's name and its value as the file holds it (<c>{"float": 0.5}</c>).</summary>
    public static string At(StoredKey key, string value) => $"\"{key.Name}\": {value}";

    /// <summary>One int entry (<c>{"int": 1}</c>).</summary>
    public static string At(StoredKey key, long value) => At(key, "{\"int\": " + value.ToString(CultureInfo.InvariantCulture) + "}");

    /// <summary>Entries as they sit inside the file's braces.</summary>
    public static string Entries(params string[] entries) => string.Join(", ", entries);

    /// <summary>A whole file of these entries.</summary>
    public static string Of(params string[] entries) => "{" + Entries(entries) + "}";
}
