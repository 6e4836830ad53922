namespace Client.Tests.Smoke;

/// <summary>test.sh runs lane 1 (no lane trait) and the lanes named here beside it; a class in any other lane would never run.</summary>
public sealed class SmokeLaneTests
{
    private static readonly string[] LanesOfTestScript = ["2", "3"];

    [Fact]
    public void Every_lane_trait_names_a_lane_the_test_script_runs()
    {
        var lanes = typeof(SmokeLaneTests).Assembly.GetTypes()
            .SelectMany(t => t.GetCustomAttributesData().Select(a => (Type: t, Attribute: a)))
            .Where(x => x.Attribute.AttributeType == typeof(TraitAttribute) && (string?)x.Attribute.ConstructorArguments[0].Value == "Lane")
            .Select(x => (x.Type.Name, Lane: (string?)x.Attribute.ConstructorArguments[1].Value))
            .ToList();
        Assert.NotEmpty(lanes);
        Assert.All(lanes, x => Assert.True(LanesOfTestScript.Contains(x.Lane), $"{x.Name} is in lane \"{x.Lane}\", which test.sh does not run"));
    }
}
