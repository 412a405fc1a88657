using System.Reflection;
using RailFist.Engine.Core;

namespace RailFist.Game.Tests.Architecture;

/// <summary>
/// The physics package is the engine's own business: no public or protected member of the engine names one of its
/// types, so the game and the window reach physics only through the engine's API (and the package can be changed).
/// </summary>
public class EngineApiTests
{
    const string PhysicsPackage = "Aether.Physics2D";

    const BindingFlags Visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_visible_engine_member_names_a_physics_package_type()
    {
        var found = new List<string>();
        foreach (var type in typeof(Scene).Assembly.GetExportedTypes())
        {
            foreach (var t in SignatureOf(type)) Check(t, type.FullName!, found);
            foreach (var member in type.GetMembers(Visible).Where(IsVisible))
                foreach (var t in SignatureOf(member)) Check(t, $"{type.FullName}.{member.Name}", found);
        }

        Assert.True(found.Count == 0, "the engine hands out the physics package's types:\n" + string.Join("\n", found.Distinct()));
    }

    [Fact]
    public void The_check_sees_a_physics_type_in_a_signature()
    {
        // The engine does use the package inside: the check above must be able to see one, or it would prove nothing.
        var field = typeof(Probe).GetField(nameof(Probe.World))!;
        var found = new List<string>();
        foreach (var t in SignatureOf(field)) Check(t, "Probe.World", found);

        Assert.Single(found);
    }

    static class Probe
    {
        public static readonly List<nkast.Aether.Physics2D.Dynamics.Body>? World = null;
    }

    static bool IsVisible(MemberInfo member) => member switch
    {
        MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(nonPublic: true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily || add.IsFamilyOrAssembly),
        Type nested => nested.IsNestedPublic || nested.IsNestedFamily || nested.IsNestedFamORAssem,
        _ => false,
    };

    static IEnumerable<Type> SignatureOf(MemberInfo member) => member switch
    {
        Type t => new[] { t.BaseType }.Concat(t.GetInterfaces()).OfType<Type>(),
        MethodInfo m => m.GetParameters().Select(p => p.ParameterType).Append(m.ReturnType),
        ConstructorInfo c => c.GetParameters().Select(p => p.ParameterType),
        FieldInfo f => [f.FieldType],
        PropertyInfo p => p.GetIndexParameters().Select(i => i.ParameterType).Append(p.PropertyType),
        EventInfo e => e.EventHandlerType is { } h ? [h] : [],
        _ => [],
    };

    static void Check(Type type, string where, List<string> found)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (type.Assembly.GetName().Name == PhysicsPackage) found.Add($"{where}: {type.FullName}");
        if (type.IsGenericType)
            foreach (var arg in type.GetGenericArguments()) Check(arg, where, found);
    }
}
