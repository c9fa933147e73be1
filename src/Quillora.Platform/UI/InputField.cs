using System.Globalization;
using System.Runtime.CompilerServices;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// A one-line text entry (a nickname). A tap focuses it; while focused it takes typed and pasted
/// text, Backspace deletes the last character and Enter submits and ends editing. Tapping anywhere
/// else also ends editing. The shown text goes to <see cref="TextLabel"/>; <see cref="Placeholder"/>
/// shows while the text is empty. <see cref="Accepts"/> refuses single characters as they come.
/// </summary>
public sealed class InputField : Component
{
    private const double BlinkPeriod = 1.0;

    private sealed class FocusSlot
    {
        public InputField? Field;
    }

    private static readonly ConditionalWeakTable<World, FocusSlot> Focused = new();

    private string text = "";
    private int characterLimit;
    private Label? textLabel;
    private Label? placeholder;
    private double caretEpoch;

    /// <summary>The value. Setting it (trimmed to the limit) notifies <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? "");
    }

    /// <summary>Most characters (as the reader sees them) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text);
        }
    }

    public Label? TextLabel
    {
        get => textLabel;
        set
        {
            if (textLabel?.CaretOwner == this) textLabel.CaretOwner = null;
            textLabel = value;
            if (value != null) value.CaretOwner = this;
            SyncLabels();
        }
    }

    public Label? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            SyncLabels();
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether a caret is drawn after the text while focused.</summary>
    public bool ShowCaret { get; set; } = true;

    /// <summary>
    /// Decides for each typed or pasted character (one text element: a letter with its accents, an
    /// emoji) whether it is entered; a refused one is simply left out. Null accepts everything.
    /// </summary>
    public Func<string, bool>? Accepts { get; set; }

    public TextEvent OnValueChanged { get; } = new();
    public TextEvent OnEndEdit { get; } = new();

    /// <summary>Enter was pressed: the player asks for the text to be used (before <see cref="OnEndEdit"/>).</summary>
    public TextEvent OnSubmit { get; } = new();

    public bool IsFocused => FocusedIn(World) == this;

    /// <summary>True while the caret is to be drawn: focused, and in the visible half of its blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!ShowCaret || !IsFocused) return false;
            var t = World.Clock.Time - caretEpoch;
            return t % BlinkPeriod < BlinkPeriod / 2;
        }
    }

    /// <summary>The focused field of <paramref name="world"/>; a field that went inactive loses focus.</summary>
    public static InputField? FocusedIn(World world)
    {
        if (!Focused.TryGetValue(world, out var focus) || focus.Field == null) return null;
        if (!focus.Field.IsActiveAndEnabled || !focus.Field.Interactable) focus.Field = null;
        return focus.Field;
    }

    /// <summary>Focuses this field, ending the edit of any other.</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled || !Interactable || IsFocused) return;
        FocusedIn(World)?.Unfocus();
        Focused.GetOrCreateValue(World).Field = this;
        caretEpoch = World.Clock.Time;
    }

    /// <summary>Ends editing: drops the focus and notifies <see cref="OnEndEdit"/>.</summary>
    public void Unfocus()
    {
        if (!Focused.TryGetValue(World, out var focus) || focus.Field != this) return;
        focus.Field = null;
        OnEndEdit.Invoke(text);
    }

    /// <summary>Applies typed text: characters are appended up to the limit; backspace and return act as their keys.</summary>
    public void Type(string typed)
    {
        var value = text;
        var runStart = 0;
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            if (!char.IsControl(ch)) continue;
            value = Limit(value + Filter(typed[runStart..i]));
            runStart = i + 1;
            if (ch == '\b') value = WithoutLastCharacter(value);
            else if (ch is '\r' or '\n')
            {
                Commit(value);
                Submit();
                return;
            }
        }
        Commit(value + Filter(typed[runStart..]));
    }

    /// <summary>
    /// Enters pasted text: line breaks and other control characters never act as keys here, they
    /// are left out with whatever <see cref="Accepts"/> refuses; the rest is cut to the limit.
    /// </summary>
    public void Paste(string pasted)
    {
        var printable = new System.Text.StringBuilder(pasted.Length);
        foreach (var ch in pasted)
            if (!char.IsControl(ch)) printable.Append(ch);
        Commit(text + Filter(printable.ToString()));
    }

    public void Backspace() => Commit(WithoutLastCharacter(text));

    /// <summary>Enter: reports the text as submitted, then ends editing.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(text);
        Unfocus();
    }

    protected internal override void Awake() => SyncLabels();

    protected internal override void OnDestroy()
    {
        if (Focused.TryGetValue(World, out var focus) && focus.Field == this) focus.Field = null;
        if (textLabel?.CaretOwner == this) textLabel.CaretOwner = null;
    }

    private void Commit(string value)
    {
        caretEpoch = World.Clock.Time;
        SetText(value);
    }

    private void SetText(string value)
    {
        value = Limit(value);
        if (value == text) return;
        text = value;
        SyncLabels();
        OnValueChanged.Invoke(text);
    }

    private void SyncLabels()
    {
        if (textLabel != null) textLabel.Text = text;
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }

    private string Filter(string typed)
    {
        if (Accepts == null || typed.Length == 0) return typed;
        var kept = new System.Text.StringBuilder(typed.Length);
        var elements = StringInfo.GetTextElementEnumerator(typed);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (Accepts(element)) kept.Append(element);
        }
        return kept.ToString();
    }

    private string Limit(string value)
    {
        if (characterLimit <= 0) return value;
        var info = new StringInfo(value);
        return info.LengthInTextElements > characterLimit ? info.SubstringByTextElements(0, characterLimit) : value;
    }

    private static string WithoutLastCharacter(string value)
    {
        if (value.Length == 0) return value;
        var starts = StringInfo.ParseCombiningCharacters(value);
        return value[..starts[^1]];
    }
}
