/*
 * Checks how effect definitions are read from JSON and which mistakes are refused. Each test case
 * writes one file into the effects folder of its own temporary directory and loads that directory
 * through GameContent. It then looks at the result: either the effect, found by its file name
 * without the extension, or the report of errors. Particle names are looked up in the templates
 * registry, so a template has to be registered before Load is called.
 */
using Holdout.Engine.Core;
using Holdout.Game;
using Holdout.Game.Content;

namespace Holdout.Game.Tests.Combat;

public sealed class EffectContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a directory of its own, and
    /// files left by an interrupted run cannot slip into a later load.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "holdout-effects-" + Guid.NewGuid().ToString("N"));
    private readonly TemplateRegistry templates = new();

    /// <summary>
    /// Field initialisers run before this body, so dir is already set. CreateDirectory makes both
    /// it and the effects folder inside it.
    /// </summary>
    public EffectContentTests() => Directory.CreateDirectory(Path.Combine(dir, EffectContent.FolderName));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private ContentLoadResult Load(string name, string json)
    {
        File.WriteAllText(Path.Combine(dir, EffectContent.FolderName, name + ".json"), json);
        return GameContent.Load(dir, templates);
    }

    [Fact]
    public void Effect_IsReadWithEveryField_AndItsParticleTemplate()
    {
        var flames = templates.Register("Flames", () => new SceneObject());
        var result = Load("napalm", """
            {
              "effectType": "DamageOverTime", "displayName": "Napalm", "description": "Sticks and burns.",
              "duration": 3, "damageOverTime": true, "damageOverTimeOptions": { "damage": 8, "damageRate": 0.5 },
              "explosive": true, "explosiveOptions": { "explosiveDamage": 40, "explosiveRange": 2.5, "explosiveForce": 6, "explosiveDamageDropOff": true },
              "tempStatChange": true, "tempStatChangeOptions": { "statToChange": "MoveSpeed", "statModifier": 0.75 },
              "effectParticle": "Flames"
            }
            """);

        Assert.True(result.Succeeded, result.Report.ToString());
        var e = result.Content.Get<EffectScriptableObject>().Find("napalm")!;
        Assert.Equal("napalm", e.name);
        Assert.Equal(("Napalm", "Sticks and burns.", 3f), (e.displayName, e.description, e.duration));
        Assert.True(e.damageOverTime && e.explosive && e.tempStatChange);
        Assert.Equal((8, 0.5f), (e.damageOverTimeOptions.damage, e.damageOverTimeOptions.damageRate));
        Assert.Equal((40, 2.5f, 6f, true), (e.explosiveOptions.explosiveDamage, e.explosiveOptions.explosiveRange,
            e.explosiveOptions.explosiveForce, e.explosiveOptions.explosiveDamageDropOff));
        Assert.Equal((StatType.MoveSpeed, 0.75f), (e.tempStatChangeOptions.statToChange, e.tempStatChangeOptions.statModifier));
        // The name in the JSON leads to the registered template object itself, not to a copy.
        Assert.Same(flames, e.effectParticle);
    }

    [Fact]
    public void MissingFields_KeepTheirDefaults()
    {
        var result = Load("plain", "{}");
        Assert.True(result.Succeeded, result.Report.ToString());
        var e = result.Content.Get<EffectScriptableObject>().Find("plain")!;
        Assert.Equal(EffectType.DamageOverTime, e.effectType);
        Assert.False(e.damageOverTime || e.explosive || e.tempStatChange);
        Assert.Equal(0, e.damageOverTimeOptions.damage);
        Assert.Equal(0f, e.explosiveOptions.explosiveRange);
        Assert.False(e.explosiveOptions.explosiveDamageDropOff);
        Assert.Equal(StatType.MoveSpeed, e.tempStatChangeOptions.statToChange);
        // The modifier multiplies the stat, so 1 leaves it as it is. A default of 0 would be
        // refused as soon as a file switched the stat change on without giving a modifier.
        Assert.Equal(1f, e.tempStatChangeOptions.statModifier);
        Assert.Null(e.effectParticle);
    }

    /// <summary>
    /// The rate must be above 0, and leaving it out is refused as well, so an effect that ticks has
    /// to state it. The last three rows hold names that match nothing: a template, an effect type
    /// and a field, explosiveRadius, where the known one is explosiveRange. A nested field is
    /// reported by its dotted path.
    /// </summary>
    [Theory]
    [InlineData("""{ "damageOverTime": true, "damageOverTimeOptions": { "damage": 5, "damageRate": 0 } }""", "damageOverTimeOptions.damageRate")]
    [InlineData("""{ "damageOverTime": true, "damageOverTimeOptions": { "damage": 5, "damageRate": -1 } }""", "damageOverTimeOptions.damageRate")]
    [InlineData("""{ "damageOverTime": true, "damageOverTimeOptions": { "damage": 5 } }""", "damageOverTimeOptions.damageRate")]
    [InlineData("""{ "tempStatChange": true, "tempStatChangeOptions": { "statModifier": 0 } }""", "tempStatChangeOptions.statModifier")]
    [InlineData("""{ "tempStatChange": true, "tempStatChangeOptions": { "statModifier": "NaN" } }""", "tempStatChangeOptions.statModifier")]
    [InlineData("""{ "effectParticle": "NoSuchTemplate" }""", "effectParticle")]
    [InlineData("""{ "effectType": "Freeze" }""", "effectType")]
    [InlineData("""{ "explosiveOptions": { "explosiveRadius": 3 } }""", "explosiveOptions.explosiveRadius")]
    public void BadEffect_IsRefused_NamingItsFileAndField(string json, string field)
    {
        var result = Load("bad", json);
        Assert.False(result.Succeeded);
        // The report names the file relative to the content directory, with a forward slash on
        // Windows too.
        Assert.True(result.Report.Has("effects/bad.json", field), result.Report.ToString());
    }

    /// <summary>
    /// The modifier of 0 is the one refused above when tempStatChange is true. Here that flag is
    /// left out and therefore off, so the load succeeds.
    /// </summary>
    [Fact]
    public void UnusedParts_NeedNoValidRate()
    {
        // Only an effect that ticks divides by its rate, only one that changes a stat by its modifier.
        var result = Load("blast", """{ "explosive": true, "explosiveOptions": { "explosiveDamage": 70, "explosiveRange": 3.5 }, "tempStatChangeOptions": { "statModifier": 0 } }""");
        Assert.True(result.Succeeded, result.Report.ToString());
    }
}
