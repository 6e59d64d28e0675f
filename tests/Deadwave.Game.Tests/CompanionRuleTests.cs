using System.Reflection;

namespace Deadwave.Game.Tests;

/// <summary>Components that cannot work without a companion on their object say so, and a file that leaves it out does not load.</summary>
public sealed class CompanionRuleTests : GameTest
{
    public static TheoryData<string, string> Rules()
    {
        var rules = new TheoryData<string, string>();
        foreach (Type type in typeof(GameAssembly).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract).OrderBy(t => t.Name))
            foreach (RequiresComponentAttribute rule in type.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
                rules.Add(type.Name, rule.Component.Name);
        return rules;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void AComponentWithoutItsCompanionFailsToLoad(string component, string companion)
    {
        var e = Assert.Throws<SceneLoadException>(() =>
            LoadSceneFromString($$"""[ { "name": "Lone", "components": [ { "type": "{{component}}" } ] } ]""", "Lone"));
        Assert.StartsWith($"Lone.scene.json: /Lone: {component}: requires a {companion} on the same object", e.Message);
    }
}
