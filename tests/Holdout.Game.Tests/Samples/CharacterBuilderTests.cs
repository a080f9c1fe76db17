/*
 * Checks that a built figure has its torso mesh at the path "Hips/Torso" and a CharacterPose on
 * its root object.
 */
using Holdout.Engine.Animation;
using Holdout.Engine.Rendering;
using Holdout.Samples;

namespace Holdout.Game.Tests.Samples;

public class CharacterBuilderTests
{
    [Fact]
    public void Figure_NamesItsTorso_SoMaterialSwitchersFindIt()
    {
        var model = CharacterBuilder.Build("PlayerModel");
        Assert.NotNull(model.Transform.Find("Hips/Torso")?.SceneObject.GetComponent<MeshRenderer>());
        Assert.NotNull(model.GetComponent<CharacterPose>());
    }
}
