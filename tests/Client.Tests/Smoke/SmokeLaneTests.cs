using System.Reflection;

namespace Client.Tests.Smoke;

/// <summary>test.sh runs lane 1 (the smoke and golden classes without a lane trait) and the lanes named here beside it;
/// a class or a test in any other lane would never run.</summary>
public sealed class SmokeLaneTests
{
    private static readonly string[] LanesOfTestScript = ["2", "3", "4"];

    [Fact]
    public void Every_lane_trait_names_a_lane_the_test_script_runs()
    {
        var types = typeof(SmokeLaneTests).Assembly.GetTypes();
        var marked = types.Select(t => (Name: t.Name, Member: (MemberInfo)t))
            .Concat(types.SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                .Select(m => (Name: m.DeclaringType!.Name + "." + m.Name, Member: (MemberInfo)m)));
        var lanes = marked
            .SelectMany(x => x.Member.GetCustomAttributesData().Select(a => (x.Name, Attribute: a)))
            .Where(x => x.Attribute.AttributeType == typeof(TraitAttribute) && (string?)x.Attribute.ConstructorArguments[0].Value == "Lane")
            .Select(x => (x.Name, Lane: (string?)x.Attribute.ConstructorArguments[1].Value))
            .ToList();
        Assert.NotEmpty(lanes);
        Assert.All(lanes, x => Assert.True(LanesOfTestScript.Contains(x.Lane), $"{x.Name} is in lane \"{x.Lane}\", which test.sh does not run"));
    }

    [Fact]
    public void The_test_script_runs_as_many_lanes_as_it_names()
    {
        var script = File.ReadAllText(Path.Combine(RepoPaths.Root, "test.sh"));
        Assert.Contains($"lanes={LanesOfTestScript.Length + 1}\n", script, StringComparison.Ordinal);
    }
}
