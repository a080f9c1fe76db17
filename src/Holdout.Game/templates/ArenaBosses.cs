using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// The bosses the arenas add to the common ones: the Warlord, who closes the Docks and the Foundry, is bigger,
/// tougher and hits harder than the boss of the middle waves, and is dressed so it is told apart at a glance.
/// </summary>
public static class ArenaBosses
{
    public const string WarlordName = "Enemy_Warlord";

    public static readonly EnemyTemplates.Kind Warlord = new(WarlordName, Hp: 900, Speed: 2.5f, Money: 300, Damage: 40,
        AttackRate: 1.5f, AttackDistance: 2.8f, Scale: 2.1f, Mass: 450f, new Color(0.35f, 0.38f, 0.42f), new Color(0.75f, 0.55f, 0.1f));

    public static readonly ObjectTemplate WarlordTemplate = EnemyTemplates.Make(Warlord);

    public static void Register(TemplateRegistry templates) => templates.Register(WarlordTemplate);
}
