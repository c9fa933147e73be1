using System.Globalization;
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// The congratulations page: raises and stores the level as it opens, picks the next word, shows
/// the player's name and avatar and the solved word as bouncing letter balls.
/// </summary>
public sealed class CongratsPage : Component
{
    public Image Icon = null!;
    public Label CongratsText = null!;
    public Label InfoText = null!;
    public Label nextLevelText = null!;
    public Image nextLevelButtonImg = null!;
    public GameObject wordsGridObj = null!;

    protected override void Awake()
    {
        var manager = GameManager.Instance;
        manager.IncreaseLevel();
        manager.chooseContents();
        setProfile();
        createWordBalls();
    }

    /// <summary>Loads the level screen, which builds the next level.</summary>
    public void nextLevel() => World.LoadScreen(GameManager.GameSceneName);

    /// <summary>Ball cell size and letter size for a word of <paramref name="length"/> characters.</summary>
    public static (float CellSize, float FontSize) BallSize(int length) => length switch
    {
        <= 7 => (100, 75),
        8 => (95, 70),
        9 => (85, 60),
        _ => (75, 55),
    };

    private void setProfile()
    {
        var store = StoredSettings.Store;
        var manager = GameManager.Instance;
        var strings = LanguageManager.Instance;
        var name = store.HasKey(StoredSettings.Name) ? store.GetString(StoredSettings.Name) : Profile.NoName;
        var avatar = store.HasKey(StoredSettings.Avatar) ? store.GetInt(StoredSettings.Avatar) : 1;

        nextLevelButtonImg.Sprite = SpritePaths.ThemeSprite(manager.gameColor, "YatayButton");
        Icon.Sprite = Profile.AvatarSprite(avatar);
        CongratsText.Text = strings.congratsText + "! " + name;
        InfoText.Text = strings.ınfoText;
        nextLevelText.Text = strings.levelStr + " " + (manager.level + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void createWordBalls()
    {
        var manager = GameManager.Instance;
        var index = manager.level - 1;
        // Only a solved level opens the page, so the word exists; never read outside the list all the same.
        if (index < 0 || index >= manager.wordList.Count) return;
        var word = manager.wordList[index];
        var n = word.Length;

        var (cellSize, fontSize) = BallSize(n);
        var grid = wordsGridObj.GetComponent<GridLayout>();
        if (grid != null) grid.CellSize = new Vector2(cellSize, cellSize);

        var template = Resources.LoadTemplate(GameController.WordCellTemplate);
        var sprite = SpritePaths.ThemeSprite(manager.gameColor, "Button");
        for (var i = 0; i < n; i++)
        {
            var ball = template.Instantiate<WordCell>(World, wordsGridObj);
            ball.GameObject.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
            ball.GameObject.TweenScale(1f, GameController.GrowSeconds);
            ball.myImg.Sprite = sprite;
            ball.myImg.Color = Color.White;
            var button = ball.button;
            if (button != null) button.Interactable = false;
            ball.myText.Text = word[i].ToString();
            ball.startAnimation((i + 1) * 0.2f, n * 0.2f);
            var letter = ball.GameObject.ChildCount > 0 ? ball.GameObject.GetChild(0).GetComponent<Label>() : null;
            if (letter != null)
            {
                letter.FontSize = fontSize;
                letter.MaxFontSize = fontSize;
            }
        }
    }
}
