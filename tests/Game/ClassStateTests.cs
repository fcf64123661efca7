using System.Reflection;
using System.Runtime.CompilerServices;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.Tests.Game;

/// <summary>
/// The game's class-wide state is per thread and <see cref="ClassState.Reset"/> knows all of it, so games stepped on
/// different threads (the tests, in parallel) never see each other, and each test's game starts as a new process does.
/// </summary>
public sealed class ClassStateTests
{
    private static readonly Assembly Game = typeof(ClassState).Assembly;

    // The one process-wide setting: the app writes it once before the first frame and no run changes it
    private static readonly FieldInfo StartUpSetting =
        typeof(LocalAdNetwork).GetField($"<{nameof(LocalAdNetwork.DefaultSettings)}>k__BackingField", BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Every static field of the game a run can change, with each closed kind of a generic class (one per checkpoint class).</summary>
    private static List<FieldInfo> ClassWideFields()
    {
        var fields = new List<FieldInfo>();
        Type[] types = Game.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && !t.Name.Contains('<')).ToArray();
        foreach (Type type in types)
        {
            IEnumerable<Type> kinds = type.IsGenericTypeDefinition
                ? types.SelectMany(BaseTypes).Where(b => b.IsGenericType && b.GetGenericTypeDefinition() == type).Distinct()
                : type.ContainsGenericParameters ? Array.Empty<Type>() : new[] { type };
            foreach (Type kind in kinds)
            {
                fields.AddRange(kind.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsLiteral && !f.IsInitOnly));
            }
        }
        return fields;
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (Type? b = type.BaseType; b is not null; b = b.BaseType) yield return b;
    }

    private static string Name(FieldInfo f)
    {
        Type t = f.DeclaringType!;
        string type = t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(a => a.Name)) + ">" : t.Name;
        return type + "." + f.Name;
    }

    [Fact]
    public void EveryClassWideField_IsKeptPerThread()
    {
        List<FieldInfo> fields = ClassWideFields();
        Assert.Contains(fields, f => f.Name == "levelpassed");
        Assert.Contains(fields, f => f.DeclaringType!.IsGenericType && f.Name == "instance");
        Assert.Contains(StartUpSetting, fields);

        string[] shared = fields.Where(f => f != StartUpSetting && !f.IsDefined(typeof(ThreadStaticAttribute))).Select(Name).ToArray();
        Assert.True(shared.Length == 0, "Mark these [ThreadStatic] and put them back in ClassState.Reset: " + string.Join(", ", shared));
    }

    [Fact]
    public void Reset_PutsEveryClassWideFieldBack_AsANewThreadFindsIt()
    {
        List<FieldInfo> fields = ClassWideFields().Where(f => f != StartUpSetting).ToList();
        var fresh = new Dictionary<FieldInfo, object?>();
        var reader = new Thread(() =>
        {
            foreach (FieldInfo f in fields) fresh[f] = f.GetValue(null);
        });
        reader.Start();
        reader.Join();
        try
        {
            foreach (FieldInfo f in fields) f.SetValue(null, SomethingOtherThan(f.FieldType, fresh[f]));
            Assert.All(fields, f => Assert.False(Equals(fresh[f], f.GetValue(null)), Name(f) + " was not changed"));

            ClassState.Reset();

            string[] kept = fields.Where(f => !Equals(fresh[f], f.GetValue(null))).Select(Name).ToArray();
            Assert.True(kept.Length == 0, "ClassState.Reset leaves these as they were: " + string.Join(", ", kept));
        }
        finally
        {
            ClassState.Reset();
        }
    }

    /// <summary>A value of the field's type unlike <paramref name="fresh"/>: an object made without running its constructor.</summary>
    private static object SomethingOtherThan(Type type, object? fresh)
    {
        if (type == typeof(int)) return (int?)fresh == 1 ? 2 : 1;
        if (type == typeof(bool)) return !(bool)fresh!;
        if (type == typeof(string)) return "changed by the test";
        Type concrete = type.IsAbstract
            ? Game.GetTypes().First(t => !t.IsAbstract && type.IsAssignableFrom(t))
            : type;
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }
}
