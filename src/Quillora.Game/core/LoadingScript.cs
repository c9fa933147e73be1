using System.Collections;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;

namespace Quillora.Game.Core;

/// <summary>
/// The loading screen: the bar stands still until the sign-in has reported, then fills over
/// 5 s from the amount the layout gives it, and 0.1 s after it is full the main menu opens, once.
/// A cloud record still being read when the bar is full holds the switch until it is applied (the
/// game service reports within its time limit), so the main menu never shows what it replaces.
/// </summary>
public sealed class LoadingScript : Component
{
    /// <summary>Fill gained per second once the sign-in has reported.</summary>
    public const float FillPerSecond = 0.2f;
    public const float SwitchDelaySeconds = 0.1f;

    public Image filledImg = null!;
    public Label? loadingText;

    private bool switching;

    protected override void Awake()
    {
        if (loadingText != null) loadingText.Text = LanguageManager.Instance.loadingStr;
    }

    protected override void Update()
    {
        if (!PlayGamesController.Instance.playGamesAuthenticate) return;
        if (filledImg.FillAmount < 1f) filledImg.FillAmount += FillPerSecond * World.Clock.DeltaTime;
        if (filledImg.FillAmount >= 1f && !switching)
        {
            switching = true;
            StartCoroutine(loadScene_());
        }
    }

    /// <summary>Waits 0.1 s, then opens the main menu.</summary>
    public void loadScene() => StartCoroutine(loadScene_());

    private IEnumerator loadScene_()
    {
        yield return new WaitForSeconds(SwitchDelaySeconds);
        var cloud = PlayGamesController.Instance;
        while (cloud.IsLoading) yield return null;
        World.LoadScreen(GameManager.MainMenuName);
    }
}
