using Holdout.Engine.Audio;
using Holdout.Game.Templates;

namespace Holdout.Game.Content;

/// <summary>
/// Enemy kinds from content/enemies/NAME.json: health, speed, attack, pay, size, weight, figure and colours and, if it has
/// its own, the sounds of its hits and death (by sound name). Each file registers an object template of its own
/// name, built from what the file says, so a level names the kind by its file name.
/// </summary>
public sealed class EnemyContent : ContentKind<EnemyDefinition>
{
    public const string FolderName = "enemies";

    public override string Folder => FolderName;

    internal static readonly ContentRange Health = new(1, 1_000_000, "health");
    internal static readonly ContentRange Speed = new(0, 50, "units a second");
    internal static readonly ContentRange Pay = new(0, 1_000_000, "money");
    internal static readonly ContentRange Damage = new(0, 100_000, "health");
    internal static readonly ContentRange AttackRate = new(0.05, 60, "seconds between blows");
    internal static readonly ContentRange Reach = new(0.1, 20, "units");
    internal static readonly ContentRange Size = new(0.2, 5, "times a chaser's size");
    // Any lighter, and the strongest blast or knockback (100) throws it over the walls, so its wave never ends.
    internal static readonly ContentRange Mass = new(10, 100_000, "kg");

    protected override void Declared(EnemyDefinition enemy, string assetName, ContentLoadContext context)
    {
        enemy.name = assetName;
        context.Templates.Register(EnemyTemplates.Make(enemy));
    }

    protected override void Read(EnemyDefinition e, string assetName, ContentReader json)
    {
        e.health = json.Int(nameof(e.health), e.health, Health);
        e.speed = json.Float(nameof(e.speed), e.speed, Speed);
        e.pay = json.Int(nameof(e.pay), e.pay, Pay);
        json.Object(nameof(e.attack), e.attack, static (r, a) =>
        {
            a.damage = r.Int(nameof(a.damage), a.damage, Damage);
            a.rate = r.Float(nameof(a.rate), a.rate, AttackRate);
            a.distance = r.Float(nameof(a.distance), a.distance, Reach);
        });
        e.size = json.Float(nameof(e.size), e.size, Size);
        e.mass = json.Float(nameof(e.mass), e.mass, Mass);
        json.Object(nameof(e.look), e.look, static (r, l) =>
        {
            l.figure = r.String(nameof(l.figure), l.figure);
            if (EnemyFigures.Find(l.figure) == null)
            {
                r.Problem(nameof(l.figure), $"unknown figure '{l.figure}' (known: {string.Join(", ", EnemyFigures.Names)})");
                l.figure = EnemyFigures.Chaser;
            }
            l.skin = ContentValues.Color(r, nameof(l.skin), l.skin);
            l.shirt = ContentValues.Color(r, nameof(l.shirt), l.shirt);
        });
        json.Object("sounds", e, static (r, d) =>
        {
            d.impactSounds = Sound(r, "impact");
            d.deathSounds = Sound(r, "death");
        });
    }

    private static AudioClip[]? Sound(ContentReader json, string field)
    {
        var name = json.String(field);
        if (name.Length == 0) return null;
        var clips = SoundLibrary.FindSet(name);
        if (clips == null) json.Problem(field, $"unknown sound '{name}' (known: {string.Join(", ", SoundLibrary.SetNames)})");
        return clips;
    }
}
