using System.Globalization;
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Platform;
using Quillora.Platform.Layouts;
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

    /// <summary>The smallest ball whose letter still reads at a glance; a word that would need smaller ones takes two rows.</summary>
    public const float MinBallSize = 36;

    /// <summary>How far a ball bounces above and below its rest height.</summary>
    public const float BounceUp = 20, BounceDown = 40;

    /// <summary>The ball size by word length: where it fits, the balls are never larger than this.</summary>
    public static (float CellSize, float FontSize) BallSize(int length) => length switch
    {
        <= 7 => (100, 75),
        8 => (95, 70),
        9 => (85, 60),
        _ => (75, 55),
    };

    /// <summary>How the balls of a word are laid out in the grid's rectangle.</summary>
    public readonly record struct BallLayout(int Columns, int Rows, float CellSize, float Gap, float RowGap, float FontSize);

    /// <summary>
    /// The balls of a word of <paramref name="length"/> characters in an <paramref name="area"/> (the
    /// grid's rectangle, which the bouncing balls must never leave): one row at the size of
    /// <see cref="BallSize"/>, shrunk only as far as the row needs to fit; a word that would need balls
    /// below <see cref="MinBallSize"/> takes two rows, far enough apart that they never touch while
    /// bouncing. The grid keeps 20 units of padding at the bottom, so the bounce (up 20, down 40)
    /// stays centred in the area.
    /// </summary>
    public static BallLayout LayoutFor(int length, Vector2 area)
    {
        var (tableSize, tableFont) = BallSize(length);
        var bounce = BounceUp + BounceDown;
        var rowGap = bounce + 4;
        var oneRow = Math.Min(Math.Min(tableSize, FitWidth(length, area.X)), area.Y - bounce);
        var rows = oneRow >= MinBallSize ? 1 : 2;
        var columns = (length + rows - 1) / rows;
        var size = rows == 1 ? oneRow : Math.Min(Math.Min(tableSize, FitWidth(columns, area.X)), (area.Y - bounce - rowGap) / 2);
        size = MathF.Floor(size);
        var font = size >= tableSize ? tableFont : MathF.Round(size * 0.73f);
        return new BallLayout(columns, rows, size, Gap(size), rows == 1 ? 0 : rowGap, font);
    }

    // Balls of size s with gaps of 8 % of s between them.
    private static float FitWidth(int count, float width) => width / (count + (count - 1) * 0.08f);

    private static float Gap(float size) => MathF.Max(3, MathF.Floor(size * 0.08f));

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
        nextLevelText.Text = strings.levelStr + " " + GameManager.ShownNumber(manager.level);
    }

    private void createWordBalls()
    {
        var manager = GameManager.Instance;
        var index = manager.level - 1;
        // Only a solved level opens the page, so the word exists; never read outside the list all the same.
        if (index < 0 || index >= manager.wordList.Count) return;
        var word = manager.wordList[index];
        var n = word.Length;

        var layout = LayoutFor(n, wordsGridObj.Size);
        var fontSize = layout.FontSize;
        var grid = wordsGridObj.GetComponent<GridLayout>();
        if (grid != null)
        {
            grid.CellSize = new Vector2(layout.CellSize, layout.CellSize);
            grid.Spacing = new Vector2(layout.Gap, layout.RowGap);
            grid.Columns = layout.Columns;
            grid.CenterLastRow = true;
        }

        var template = LayoutLibrary.Current.LoadTemplate(GameController.WordCellTemplate);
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
            ball.myText.FontSize = fontSize;
            ball.myText.MaxFontSize = fontSize;
        }
    }
}
