using System.Reflection;
using System.Runtime.CompilerServices;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>
/// Every static of the game that can change during a run is back at its start value when the next host
/// starts. The statics are found by reflection, so a new one without a reset fails here.
/// </summary>
public class StaticResetTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Read-only fields hold the game's fixed tables (and caches of them), which no run changes.
    private static bool Fixed(FieldInfo f) => f.IsInitOnly || f.IsLiteral;

    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !Fixed(f));

    [Fact]
    public void Every_mutable_static_of_the_game_is_back_at_its_start_value_in_the_next_host()
    {
        var fields = MutableStatics().ToList();
        Assert.NotEmpty(fields);
        Dictionary<FieldInfo, object?> start;
        using (new GameHost(new HostOptions { Seed = 1 }))
            start = fields.ToDictionary(f => f, f => f.GetValue(null));

        // Everything a run could leave behind: each static set to some other value.
        var unchanged = new List<string>();
        foreach (var f in fields)
        {
            var other = Other(f.FieldType, start[f]);
            if (other.Found) f.SetValue(null, other.Value);
            else unchanged.Add(Name(f));
        }
        Assert.True(unchanged.Count == 0, "no other value to try for: " + string.Join(", ", unchanged));

        using (new GameHost(new HostOptions { Seed = 1 }))
        {
            var leaked = fields.Where(f => !Equals(start[f], f.GetValue(null))).Select(Name).ToList();
            Assert.True(leaked.Count == 0, "not reset between hosts: " + string.Join(", ", leaked));
        }
    }

    private static void NoOp<T>() { }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    private static (bool Found, object? Value) Other(Type type, object? current)
    {
        if (type == typeof(bool)) return (true, !(bool)current!);
        if (type == typeof(int)) return (true, (int)current! + 7);
        if (type == typeof(long)) return (true, (long)current! + 7);
        if (type == typeof(float)) return (true, (float)current! + 7);
        if (type == typeof(double)) return (true, (double)current! + 7);
        if (type == typeof(string)) return (true, current + "+changed");
        if (Nullable.GetUnderlyingType(type) is { } inner) return current == null ? Other(inner, Activator.CreateInstance(inner)) : (true, null);
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            foreach (var v in values) if (!v.Equals(current)) return (true, v);
            return (false, null);
        }
        if (type.IsValueType) return (false, null);
        if (current != null) return (true, null);
        if (type.IsArray) return (true, Array.CreateInstance(type.GetElementType()!, 1));
        if (typeof(Delegate).IsAssignableFrom(type)) return (true, Delegate.CreateDelegate(type, typeof(StaticResetTests).GetMethod(nameof(NoOp), Statics)!.MakeGenericMethod(type), throwOnBindFailure: false));
        if (type.IsAbstract || type.IsInterface) return (false, null);
        // An object of the field's type, never run: only its identity matters here.
        return (true, RuntimeHelpers.GetUninitializedObject(type));
    }
}
