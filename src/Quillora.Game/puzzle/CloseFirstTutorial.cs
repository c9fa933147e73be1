using Quillora.Game.Core;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Puzzle;

/// <summary>The tutorial's OK button: remembers that the tutorial was seen and removes its panel.</summary>
public sealed class CloseFirstTutorial : Component
{
    public GameObject? parentObj;

    public void closeTutorial()
    {
        StoredSettings.WriteInt(StoredSettings.FirstLogin, 1);
        SoundManager.Instance.click.Play();
        parentObj?.Destroy();
    }
}
