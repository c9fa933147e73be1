using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// Runs its click operations when tapped, and shows its state on its target image: a slight
/// darkening while the pointer is over it, a deeper one and a press-in while the pointer holds it
/// down, and <see cref="DisabledColor"/> while it is not interactable or only <see cref="LooksDisabled"/>.
/// </summary>
public sealed class Button : Component
{
    private bool interactable = true;
    private bool looksDisabled;
    private Image? targetGraphic;
    private Image? tinted;
    private Color normalColor = Color.White;
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool awake;
    private bool tintedAsHovered;

    public bool Interactable { get => interactable; set { interactable = value; ApplyTint(); } }

    /// <summary>Drawn as disabled while still taking taps (an action the player cannot afford yet, which explains itself when tapped).</summary>
    public bool LooksDisabled { get => looksDisabled; set { looksDisabled = value; ApplyTint(); } }

    public ClickEvent OnClick { get; } = new();

    /// <summary>Pressed by Enter or Space while it is the topmost default button a tap could reach.</summary>
    public bool IsDefault { get; set; }

    /// <summary>The image that shows the state; the image on the same object unless set.</summary>
    public Image? TargetGraphic
    {
        get => targetGraphic ?? (awake ? GameObject.GetComponent<Image>() : null);
        set { targetGraphic = value; ApplyTint(); }
    }

    public Color NormalColor { get => normalColor; set { normalColor = value; ApplyTint(); } }
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; ApplyTint(); } }
    public Color HoverColor { get; set; } = new(0.88f, 0.88f, 0.88f);
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>The size the button and its contents are drawn at while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>True while the pointer is over this button (it is the topmost handler there).</summary>
    public bool Hovered => World.Input.PointerPosition is not null && World.PointerHandler == this;

    /// <summary>True while the pointer holds the button down.</summary>
    public bool Pressed => interactable && Hovered && World.Input.PointerDown && IsActiveAndEnabled;

    /// <summary>The scale the drawing applies to the button's object and everything in it.</summary>
    public float DrawScale => Pressed ? PressedScale : 1f;

    /// <summary>Clicks the button as a tap would: nothing happens when it is not interactable.</summary>
    public bool Click()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void Awake()
    {
        awake = true;
        ApplyTint();
    }

    protected internal override void Update()
    {
        // Away from the pointer the look changes only through the setters, which tint at once: only
        // the button under the pointer, and the one that just was, need a look every frame.
        if (!tintedAsHovered && World.PointerHandler != this) return;
        ApplyTint();
    }

    protected internal override void OnDestroy()
    {
        if (tinted != null) tinted.StateColor = Color.White;
        tinted = null;
    }

    private void ApplyTint()
    {
        if (!awake) return;
        var target = TargetGraphic;
        if (tinted != null && tinted != target) tinted.StateColor = Color.White;
        tinted = target;
        var hovered = Hovered;
        tintedAsHovered = hovered;
        if (target == null) return;
        if (!interactable || looksDisabled) target.StateColor = disabledColor;
        else if (Pressed) target.StateColor = normalColor * PressedColor;
        else if (hovered) target.StateColor = normalColor * HoverColor;
        else target.StateColor = normalColor;
    }
}
