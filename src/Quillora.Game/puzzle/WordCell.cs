using System.Collections;
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Platform;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// One cell of the letter grid: a tile that a tap moves into the first free answer slot and back.
/// The same template is the bouncing letter ball of the congratulations page.
/// </summary>
public sealed class WordCell : Component
{
    public const float MoveSeconds = 0.2f;
    public const float SendBackSeconds = 0.5f;

    /// <summary>Colour of the letter of a tile placed by a hint (with the lock badge).</summary>
    public static readonly Color LockedLetterColor = new(1f, 0.886f, 0.478f);

    public Image myImg = null!;
    public Label myText = null!;

    /// <summary>The padlock shown on a tile placed by a hint; hidden until then.</summary>
    public GameObject? lockBadge;

    /// <summary>A clear copy of the tile's shape over its face, tinted when a full row flashes.</summary>
    public Image? flash;

    public GameController? gameControllerRef;
    public Vector2 mySizeDelta;
    public Vector3 startPos;
    public int textSize;
    public bool vectorBoolean;
    public bool goBackBoolean;
    public GameObject? gObj;

    private bool locked;

    /// <summary>Order in which the tile last entered a slot (Backspace takes back the newest).</summary>
    internal long placedSequence;

    /// <summary>True once a hint placed the tile; a locked tile never moves again and shows the badge.</summary>
    public bool isLocked
    {
        get => locked;
        set
        {
            locked = value;
            if (lockBadge != null) lockBadge.SetActive(value);
            if (myText != null && value) myText.Color = LockedLetterColor;
            if (value) PlaceBadge();
        }
    }

    public Button? button => GameObject.GetComponent<Button>();

    protected override void Awake()
    {
        mySizeDelta = GameObject.Size;
        gameControllerRef = World.Find(GameController.ObjectName)?.GetComponent<GameController>();
    }

    protected override void Update()
    {
        // The tile changes size as it moves into a slot; the badge stays in its top-right corner.
        if (locked) PlaceBadge();
        if (flash != null) flash.GameObject.Size = GameObject.Size;
    }

    /// <summary>The tap on the tile: the click sound, then the move step.</summary>
    public void _click()
    {
        SoundManager.Instance.click.Play();
        click(false, null);
    }

    /// <summary>
    /// Moves a tile at rest into the first free slot and runs the answer check, or takes a placed
    /// tile back to where it stood at its first tap. A locked tile does nothing.
    /// </summary>
    // The tile's public operation; its two parameters are part of its signature and not read.
    public void click(bool _isHint, GameObject? _targetObj)
    {
        if (isLocked) return;
        var controller = gameControllerRef;
        if (controller == null) return;

        // From the first move on the grid no longer places its cells: each keeps where it is.
        var grid = controller.wordGrid?.GetComponent<GridLayout>();
        if (grid != null) grid.Enabled = false;

        if (!vectorBoolean)
        {
            startPos = GameObject.Position;
            mySizeDelta = GameObject.Size;
            textSize = (int)MathF.Round(myText.FontSize);
            vectorBoolean = true;
        }

        if (gObj == null) gObj = controller.emptySlot();

        if (!goBackBoolean)
        {
            // The row is full while the check's second runs; nothing can be placed then.
            if (gObj == null) return;
            var slot = gObj.GetComponent<BotWordCell>()!;
            goBackBoolean = true;
            placedSequence = ++controller.placements;
            GameObject.TweenSize(gObj.Size, MoveSeconds);
            GameObject.TweenPosition(gObj.Position, MoveSeconds);
            slot.myText.Text = myText.Text;
            SetFontSize(slot.myText.FontSize);
            controller.checkWord();
        }
        else
        {
            goBackBoolean = false;
            GameObject.TweenPosition(startPos, MoveSeconds);
            GameObject.TweenSize(mySizeDelta, MoveSeconds);
            SetFontSize(textSize);
            var slot = gObj?.GetComponent<BotWordCell>();
            if (slot != null) slot.myText.Text = "";
            gObj = null;
        }
    }

    /// <summary>Sends a placed, unlocked tile back to rest and makes it tappable again.</summary>
    public void goBack()
    {
        if (isLocked) return;
        GameObject.TweenPosition(startPos, SendBackSeconds);
        GameObject.TweenSize(mySizeDelta, MoveSeconds);
        SetFontSize(textSize);
        goBackBoolean = false;
        var b = button;
        if (b != null) b.Interactable = true;
        var slot = gObj?.GetComponent<BotWordCell>();
        if (slot != null) slot.myText.Text = "";
        gObj = null;
    }

    /// <summary>Starts the endless bounce of a letter ball.</summary>
    public void startAnimation(float waitTime, float waitTime2) =>
        StartCoroutine(animation_CongratsPage(waitTime, waitTime2));

    /// <summary>
    /// Up 20 after the first wait, then down to 40 below the start and up to 20 above it again, for
    /// as long as the ball lives. All balls of a word share the period, so the row moves as a wave.
    /// </summary>
    public IEnumerator animation_CongratsPage(float _waitTime, float _waitTime2)
    {
        yield return new WaitForSeconds(_waitTime);
        // The row's grid has placed the balls by now; from here on the tweens own their heights.
        var row = GameObject.Parent?.GetComponent<GridLayout>();
        if (row != null) row.Enabled = false;
        var y = GameObject.Position.Y;
        GameObject.TweenHeight(y + 20, 0.25f);
        yield return new WaitForSeconds(0.25f);
        while (true)
        {
            GameObject.TweenHeight(y - 40, 0.25f);
            yield return new WaitForSeconds(_waitTime2);
            GameObject.TweenHeight(y + 20, 0.25f);
            yield return new WaitForSeconds(0.25f);
        }
    }

    private void SetFontSize(float size)
    {
        myText.FontSize = size;
        myText.MaxFontSize = size;
    }

    private void PlaceBadge()
    {
        if (lockBadge == null) return;
        var size = GameObject.Size;
        var side = MathF.Min(size.X, size.Y) * 0.4f;
        lockBadge.Size = new Vector2(side, side);
        lockBadge.LocalPosition = new Vector3(size.X / 2 - side * 0.35f, size.Y / 2 - side * 0.35f, 0);
    }
}
