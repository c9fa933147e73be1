using Quillora.Platform.Scenes;

namespace Quillora.Game.Core;

/// <summary>
/// The first screen's hand-over: once the managers placed beside it are up, changes to
/// <see cref="nextScreen"/> before the first frame ends.
/// </summary>
public sealed class StartScreen : Component
{
    public string nextScreen = "MainMenu";

    protected override void Start() => World.LoadScreen(nextScreen);
}
