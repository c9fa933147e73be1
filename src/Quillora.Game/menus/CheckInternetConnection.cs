using Quillora.Game.Localisation;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Menus;

/// <summary>The no-connection notice: a text and an OK button that closes it.</summary>
public sealed class CheckInternetConnection : Component
{
    public Label checkInternetText = null!;
    public Label okBttnText = null!;

    protected override void Awake()
    {
        var texts = LanguageManager.Instance;
        checkInternetText.Text = texts.checkInternetText;
        okBttnText.Text = texts.okStr;
    }

    public void OK() => GameObject.Destroy();
}
