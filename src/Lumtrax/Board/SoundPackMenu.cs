using Lumtrax.Controller;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>The sound-pack menu's content: the two built-in packs and the custom kit, then Back. The
/// controller wires the three choices itself at start-up; the scene binds only Back.</summary>
internal static class SoundPackMenu
{
    public static void Build(SceneObject panel, float width, float height, SequencerEngineScript controller)
    {
        Ui.Label(panel, "SoundPackTitle", 0, 12, width, 40, "SOUND PACKS", 22, Colors.Dim);
        Ui.Button(panel, "SoundPack1", 20, 70, width - 40, 56, Pictures.Flat, "Pack 1");
        Ui.Button(panel, "SoundPack2", 20, 140, width - 40, 56, Pictures.Flat, "Pack 2");
        Ui.Button(panel, "SoundPack3", 20, 210, width - 40, 56, Pictures.Flat, "Custom kit");
        MainScene.Bind(Ui.Button(panel, "SoundPackBackButton", 20, height - 76, width - 40, 56, Pictures.Flat, "Back"),
            controller, nameof(SequencerEngineScript._SoundPackMenu));
    }
}
