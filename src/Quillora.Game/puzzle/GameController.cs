using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Services;
using Quillora.Platform;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// The level screen: draws a colour theme, shows the level number and the definition, scatters the
/// word's letters over 24 cells, lays out one slot per letter, checks a full row, and runs hints,
/// the video button, the in-game menu and the first-level tutorial.
/// </summary>
public sealed class GameController : Component
{
    public const string ObjectName = "GameController";
    public const int CellCount = 24;
    public const int HintCost = 100;
    public const int VideoReward = 50;
    public const float GrowSeconds = 0.75f;
    public const float CheckDelay = 1f;
    public const float HintDelay = 0.5f;
    public const float TutorialDelay = 1f;
    public const float TypingDelay = 0.4f;
    public const float TypingStep = 0.02f;

    public const string WordCellTemplate = "Prefabs/WordCell";
    public const string BotWordCellTemplate = "Prefabs/BotWordCell";
    public const string CongratsTemplate = "Prefabs/CongratsPage";
    public const string MenuTemplate = "Prefabs/MenuPopUp";
    public const string RateUsTemplate = "Prefabs/RateUsPopUp";
    public const string QuickVideoTemplate = "Prefabs/QuickVideo";

    // Black at alpha 200/255: the tutorial's dark layer.
    public static readonly Color TutorialShade = new(0f, 0f, 0f, 200f / 255f);

    public Label levelText = null!;
    public Label definitionText = null!;
    public GameObject? wordGrid;
    public GameObject? botWordGrid;
    public List<string> gameColorList = ["blue", "green", "orange", "pink"];
    public string gameColor = "blue";
    public GameObject? backgroundObj;
    public GameObject? hintObj;
    public GameObject? videoObj;
    public GameObject? menuObj;
    public GameObject? coinFrameObj;

    public GameObject? Tutorial_1_Obj;
    public Label? tutorialText;
    public Label? okBttnText;
    public GameObject? okBttnObj;
    public GameObject? ok1;
    public GameObject? ok2;
    public GameObject? ok3;
    public GameObject? ok4;

    /// <summary>
    /// Shown instead of a board when there is no word to play: every word of the list is solved, or
    /// the language's content could not be loaded (then without the star).
    /// </summary>
    public GameObject? allWordsSolvedObj;
    public Label? allWordsSolvedTitle;
    public Label? allWordsSolvedText;
    public GameObject? allWordsSolvedStar;
    public GameObject? contentErrorBadge;
    public Label? allWordsSolvedMenuText;

    /// <summary>Objects that make up the board; hidden when there is no word to play.</summary>
    public List<GameObject> boardObjects = [];

    /// <summary>False when the level has no word (the end of the list): there are no tiles.</summary>
    public bool hasBoard { get; private set; }

    /// <summary>Counts placements, so the newest placed tile can be found.</summary>
    internal long placements;

    /// <summary>Hints paid for whose letter is not placed yet; each has a free slot promised to it.</summary>
    private int pendingHints;

    protected override void Awake()
    {
        var manager = GameManager.Instance;

        gameColor = gameColorList[World.Random.Range(0, gameColorList.Count)];
        manager.gameColor = gameColor;

        backgroundObj = World.Find("Background");
        hintObj = World.Find("HintButton");
        videoObj = World.Find("VideoButton");
        coinFrameObj = World.Find("CoinFrame");
        menuObj = World.Find("MenuButton");
        SetSprite(backgroundObj, "Background");
        SetSprite(hintObj, "RoundedButton");
        SetSprite(videoObj, "RoundedButton");
        SetSprite(coinFrameObj, "CoinFrame");
        SetSprite(menuObj, "RoundedButton");

        var strings = LanguageManager.Instance;
        levelText.Text = strings.levelStr + " " + GameManager.ShownNumber(manager.levelIndex);

        wordGrid = World.Find("WordGrid");
        botWordGrid = World.Find("BotGrid");

        if (manager.contentError != null)
        {
            showContentError();
            return;
        }
        if (!manager.HasCurrentWord)
        {
            showAllWordsSolved();
            return;
        }
        hasBoard = true;

        startGame();

        var store = StoredSettings.Store;
        if (!store.HasKey(StoredSettings.RateUs) && manager.levelIndex != 0 && manager.levelIndex % 10 == 0)
            Popups.Open(World, RateUsTemplate);
    }

    protected override void Update()
    {
        // The hint looks disabled while the wallet is short of its price (a tap then offers a video).
        if (hasBoard) hintObj?.GetComponent<CircleButton>()?.showAffordable(CoinManager.Instance.coin >= HintCost);
    }

    /// <summary>Reports the level's start to analytics with its shown number, then builds the tiles.</summary>
    public void startGame()
    {
        GA_LogManager.Instance.LevelStart_Log(GameManager.ReportedNumber(GameManager.Instance.levelIndex));
        createWordTiles();
    }

    /// <summary>Shows the definition and makes the 24 cells: the word's letters on distinct cells among the first 23.</summary>
    public void createWordTiles()
    {
        var manager = GameManager.Instance;
        definitionText.Text = manager.choosenDefinition;
        if (wordGrid == null) return;

        foreach (var old in wordGrid.Children.ToArray()) old.Destroy();

        var word = manager.choosenWord;
        var shuffled = randomPlacement_Of_Word(word);
        var letterCells = randomChoosenNumbers(CellCount - 1, word.Length);
        var template = LayoutLibrary.Current.LoadTemplate(WordCellTemplate);
        var tileSprite = ThemeSprite("Button");
        var next = 0;
        for (var c = 0; c < CellCount; c++)
        {
            var cell = template.Instantiate<WordCell>(World, wordGrid);
            cell.myImg.Sprite = tileSprite;
            var button = cell.button!;
            if (letterCells.Contains(c))
            {
                cell.GameObject.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
                cell.GameObject.TweenScale(1f, GrowSeconds);
                cell.myImg.Color = Color.White;
                button.Interactable = true;
                cell.myText.Text = shuffled[next++].ToString();
            }
            else
            {
                cell.GameObject.LocalScale = Vector3.One;
                cell.myImg.Color = Color.Clear;
                button.Interactable = false;
                cell.myText.Text = "";
            }
        }
        createBotWordTiles();
    }

    /// <summary>The characters of <paramref name="_word"/> in a uniformly random order.</summary>
    public string randomPlacement_Of_Word(string _word)
    {
        var n = _word.Length;
        var used = new List<int>(n);
        var result = new System.Text.StringBuilder(n);
        for (var k = 0; k < n; k++)
        {
            var i = World.Random.Range(0, n);
            while (used.Contains(i)) i = World.Random.Range(0, n);
            used.Add(i);
            result.Append(_word[i]);
        }
        return result.ToString();
    }

    /// <summary><paramref name="choosenWordCount"/> different integers from 0 to <paramref name="totalNumberCount"/> − 1, in draw order.</summary>
    public List<int> randomChoosenNumbers(int totalNumberCount, int choosenWordCount)
    {
        // More numbers than the range holds would never finish drawing.
        if (choosenWordCount > totalNumberCount)
            throw new ArgumentOutOfRangeException(nameof(choosenWordCount), choosenWordCount,
                $"cannot draw {choosenWordCount} different numbers below {totalNumberCount}");
        var list = new List<int>(choosenWordCount);
        var a = World.Random.Range(0, totalNumberCount);
        while (list.Count < choosenWordCount)
        {
            while (list.Contains(a)) a = World.Random.Range(0, totalNumberCount);
            list.Add(a);
        }
        return list;
    }

    /// <summary>Makes one empty slot per letter, lets the buttons grow in and books the tutorial.</summary>
    public void createBotWordTiles()
    {
        var word = GameManager.Instance.choosenWord;
        if (botWordGrid != null)
        {
            var row = botWordGrid.GetComponent<BotGrid>();
            row?.fitSlots(word.Length);
            var fontSize = row?.slotFontSize();
            var template = LayoutLibrary.Current.LoadTemplate(BotWordCellTemplate);
            var slotSprite = Resources.LoadSprite("Textures/whiteButton");
            for (var i = 0; i < word.Length; i++)
            {
                var slot = template.Instantiate<BotWordCell>(World, botWordGrid);
                slot.GameObject.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
                slot.myImg.Sprite = slotSprite;
                slot.myImg.Color = Color.White;
                slot.GameObject.TweenScale(1f, GrowSeconds);
                slot.myText.Text = "";
                if (fontSize is { } size)
                {
                    slot.myText.FontSize = size;
                    slot.myText.MaxFontSize = size;
                }
                slot.number = i;
            }
        }

        hintObj?.TweenScale(1f, GrowSeconds);
        videoObj?.TweenScale(1f, GrowSeconds);
        coinFrameObj?.TweenScale(1f, GrowSeconds);
        menuObj?.TweenScale(1f, GrowSeconds);

        if (!StoredSettings.Store.HasKey(StoredSettings.FirstLogin)) Invoke(tutorial_1, TutorialDelay);
    }

    /// <summary>The first free slot of the row, in row order; null when every slot holds a letter.</summary>
    public GameObject? emptySlot()
    {
        if (botWordGrid == null) return null;
        foreach (var child in botWordGrid.Children)
        {
            var slot = child.GetComponent<BotWordCell>();
            if (slot != null && slot.myText.Text.Length == 0) return child;
        }
        return null;
    }

    /// <summary>Opens the in-game menu over the board.</summary>
    public void openMenu() => Popups.Open(World, MenuTemplate);

    // ---- answer check and level completion ----

    /// <summary>
    /// Reads the row once it is full: a wrong row sends the letters back after a second, a right one
    /// opens the congratulations page after a second; either way no tile is tappable meanwhile.
    /// </summary>
    public bool checkWord()
    {
        if (botWordGrid == null) return false;
        var row = new System.Text.StringBuilder();
        foreach (var child in botWordGrid.Children)
        {
            var slot = child.GetComponent<BotWordCell>();
            if (slot == null) continue;
            if (slot.myText.Text.Length == 0) return false;
            row.Append(slot.myText.Text);
        }

        var right = string.Equals(row.ToString(), GameManager.Instance.choosenWord, StringComparison.Ordinal);
        var sounds = SoundManager.Instance;
        (right ? sounds.correctWord : sounds.wrongWord).Play();
        foreach (var cell in Cells())
        {
            var button = cell.button;
            if (button != null) button.Interactable = false;
        }
        var feedback = botWordGrid.GetComponent<RowFeedback>();
        if (feedback != null)
        {
            var placed = PlacedTiles();
            if (right) feedback.Right(placed);
            else feedback.Wrong(placed);
        }
        if (right) Invoke(nextLevel, CheckDelay);
        else Invoke(sendBackAllWordTiles, CheckDelay);
        return right;
    }

    /// <summary>Returns every placed, unlocked tile to the grid and empties every unlocked slot.</summary>
    public void sendBackAllWordTiles()
    {
        foreach (var cell in Cells())
            if (!cell.isLocked && cell.goBackBoolean) cell.goBack();
        foreach (var slot in Slots())
            if (!slot.isLock) slot.myText.Text = "";
    }

    /// <summary>
    /// Reports the solved level to analytics and opens the congratulations page, which raises the
    /// level. A page that cannot be shown never costs the level: it is raised here instead.
    /// </summary>
    public void nextLevel()
    {
        var manager = GameManager.Instance;
        var solved = manager.level;
        GA_LogManager.Instance.LevelComplete_Log(GameManager.ReportedNumber(manager.levelIndex));
        try
        {
            Popups.Open(World, CongratsTemplate);
        }
        catch (LayoutException)
        {
            if (manager.level == solved)
            {
                manager.IncreaseLevel();
                manager.chooseContents();
            }
            throw;
        }
    }

    // ---- hints and the video button ----

    /// <summary>
    /// With enough coins and a free slot: sends the player's letters back, pays, and places a right
    /// letter half a second later. Short of coins it offers a video instead. Until the letter is
    /// placed the tiles do not take taps, so the player cannot fill the slot the hint was paid for.
    /// </summary>
    public void useHint()
    {
        if (!hasBoard) return;
        if (CoinManager.Instance.coin >= HintCost)
        {
            // A full row has no slot for the letter, nor has a row whose free slots earlier hints
            // will fill: the coins are not taken.
            if (FreeSlotCount() <= pendingHints) return;
            sendBackAllWordTiles();
            CoinManager.Instance.DecreaseCoin(HintCost, "Hint");
            SetTilesTappable(false);
            pendingHints++;
            Invoke(_useHint, HintDelay);
        }
        else
        {
            Popups.Open(World, QuickVideoTemplate);
        }
    }

    /// <summary>Places the right letter of the first free slot and locks tile and slot.</summary>
    public void _useHint()
    {
        // The last pending hint gives the tiles back to the player before its own tile moves, so
        // that the answer check of a full row can take them away again.
        if (pendingHints > 0 && --pendingHints == 0) SetTilesTappable(true);
        var slotObj = emptySlot();
        if (slotObj == null)
        {
            Log.Warning("Hint: no free slot left to place a letter in.", Name);
            return;
        }
        var slot = slotObj.GetComponent<BotWordCell>()!;
        var word = GameManager.Instance.choosenWord;
        if (slot.number < 0 || slot.number >= word.Length) return;
        var wanted = word[slot.number].ToString();

        WordCell? tile = null;
        foreach (var cell in Cells())
        {
            if (cell.myText.Text == wanted && !cell.isLocked)
            {
                tile = cell;
                break;
            }
        }
        if (tile == null) return;

        tile.click(false, null);
        tile.isLocked = true;
        slot.isLock = true;
    }

    /// <summary>Asks for a rewarded video; a watched one pays 50 coins.</summary>
    public void watchVideo() => AdManager.Instance.showAdd(watchVideo_);

    public void watchVideo_(bool result) => VideoPayout.Pay(result, VideoReward, "QuickVideo", Name);

    // ---- first-level tutorial ----

    /// <summary>Darkens the screen, lifts a copy of the definition panel above it and types the explanation.</summary>
    public void tutorial_1()
    {
        if (Tutorial_1_Obj == null) return;
        Tutorial_1_Obj.SetActive(true);
        Tutorial_1_Obj.GetComponent<Image>()?.TweenColor(TutorialShade, 0.3f);
        var strings = LanguageManager.Instance;
        if (okBttnText != null) okBttnText.Text = strings.okStr;

        var definition = World.Find("DefinitionObj");
        var canvas = World.Find(Popups.CanvasName);
        if (definition != null && canvas != null)
        {
            var copy = UiCopy.Of(definition, World);
            copy.Position = canvas.Position;
            copy.SetParent(canvas, worldPositionStays: false);
            copy.LocalScale = Vector3.One;
            copy.LocalPosition = definition.LocalPosition;
            KeepPopupsOnTop(canvas, copy);
        }

        StartCoroutine(textAdder(strings.tutorialStr));
    }

    // The copy joins the canvas last, above the tutorial's panel. A popup opened before the tutorial
    // began (the menu, the rating offer) is moved back above it, so the lifted panel never covers the
    // popup's buttons; the popups keep their order among themselves.
    private void KeepPopupsOnTop(GameObject canvas, GameObject copy)
    {
        if (Tutorial_1_Obj!.Parent != canvas) return;
        var above = canvas.Children.Skip(Tutorial_1_Obj.SiblingIndex + 1).Where(c => c != copy).ToList();
        foreach (var popup in above) popup.SetAsLastSibling();
    }

    /// <summary>Types <paramref name="_descTutorial"/> letter by letter; the markers fade in at the 71st, the OK button grows in at the end.</summary>
    public IEnumerator textAdder(string _descTutorial)
    {
        // Character i is due 0.4 + 0.02 × i seconds after the start. Each frame appends every character
        // due by then: a wait per character would end on the frame after it, slowing the typing to the
        // frame rate.
        var started = World.Clock.Time;
        yield return new WaitForSeconds(TypingDelay);
        var typed = 0;
        while (true)
        {
            // The panel's OK button takes a tap before it has grown in: once the panel is closed
            // there is nothing left to type into.
            if (Tutorial_1_Obj is not { IsDestroyed: false }) yield break;
            var elapsed = World.Clock.Time - started - TypingDelay;
            var due = Math.Min(_descTutorial.Length, (int)Math.Floor((elapsed + 1e-5) / TypingStep) + 1);
            for (; typed < due; typed++)
            {
                if (tutorialText != null) tutorialText.Text += _descTutorial[typed];
                if (typed == 70)
                {
                    foreach (var marker in new[] { ok1, ok2, ok3, ok4 })
                        marker?.GetComponent<Image>()?.TweenColor(Color.White, 0.5f);
                }
            }
            if (typed == _descTutorial.Length) break;
            yield return null;
        }
        // The last character's own step, then 0.3 s.
        var okAt = started + TypingDelay + TypingStep * _descTutorial.Length + 0.3;
        yield return new WaitForSeconds((float)Math.Max(0, okAt - World.Clock.Time));
        okBttnObj?.TweenScale(1f, 0.5f);
    }

    // ---- no word to play ----

    /// <summary>Replaces the board with the "all words solved" card.</summary>
    public void showAllWordsSolved() => showCard(AllWordsSolvedTexts.For(GameManager.Instance.contentLanguage), celebrate: true);

    /// <summary>Replaces the board with the card saying that this language's words could not be loaded.</summary>
    public void showContentError() => showCard(AllWordsSolvedTexts.ContentErrorFor(GameManager.Instance.contentLanguage), celebrate: false);

    private void showCard(AllWordsSolvedTexts.Texts texts, bool celebrate)
    {
        hasBoard = false;
        foreach (var obj in boardObjects) obj.SetActive(false);
        definitionText.Text = "";
        if (allWordsSolvedTitle != null) allWordsSolvedTitle.Text = texts.Title;
        if (allWordsSolvedText != null) allWordsSolvedText.Text = texts.Body;
        if (allWordsSolvedMenuText != null) allWordsSolvedMenuText.Text = LanguageManager.Instance.mainMenuStr;
        allWordsSolvedStar?.SetActive(celebrate);
        contentErrorBadge?.SetActive(!celebrate);
        allWordsSolvedObj?.SetActive(true);
        coinFrameObj?.TweenScale(1f, GrowSeconds);
        menuObj?.TweenScale(1f, GrowSeconds);
    }

    /// <summary>The card's way back to the main menu.</summary>
    public void goMainMenu() => World.LoadScreen(GameManager.MainMenuName);

    // ---- helpers ----

    /// <summary>The letter cells in grid order.</summary>
    public IEnumerable<WordCell> Cells()
    {
        if (wordGrid == null) yield break;
        foreach (var child in wordGrid.Children.ToArray())
        {
            var cell = child.GetComponent<WordCell>();
            if (cell != null) yield return cell;
        }
    }

    /// <summary>The answer slots in row order.</summary>
    public IEnumerable<BotWordCell> Slots()
    {
        if (botWordGrid == null) yield break;
        foreach (var child in botWordGrid.Children.ToArray())
        {
            var slot = child.GetComponent<BotWordCell>();
            if (slot != null) yield return slot;
        }
    }

    /// <summary>The tiles that sit in (or are bound for) a slot, in row order.</summary>
    private List<WordCell> PlacedTiles()
    {
        var bySlot = new Dictionary<GameObject, WordCell>();
        foreach (var cell in Cells())
            if (cell.goBackBoolean && cell.gObj != null) bySlot[cell.gObj] = cell;
        var row = new List<WordCell>();
        foreach (var slot in Slots())
            if (bySlot.TryGetValue(slot.GameObject, out var tile)) row.Add(tile);
        return row;
    }

    private int FreeSlotCount()
    {
        var free = 0;
        foreach (var slot in Slots())
            if (slot.myText.Text.Length == 0) free++;
        return free;
    }

    /// <summary>Makes every tile that carries a letter tappable or not; empty cells never are.</summary>
    private void SetTilesTappable(bool tappable)
    {
        foreach (var cell in Cells())
        {
            var button = cell.button;
            if (button != null) button.Interactable = tappable && cell.myText.Text.Length > 0;
        }
    }

    private Sprite ThemeSprite(string suffix) => SpritePaths.ThemeSprite(gameColor, suffix);

    private void SetSprite(GameObject? obj, string suffix)
    {
        var image = obj?.GetComponent<Image>();
        if (image != null) image.Sprite = ThemeSprite(suffix);
    }
}
