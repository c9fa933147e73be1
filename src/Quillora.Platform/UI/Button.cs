using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// Runs its click operations when tapped. A button that is not interactable swallows taps and
/// tints its target image with <see cref="DisabledColor"/> so the player sees it is off.
/// </summary>
public sealed class Button : Component
{
    private bool interactable = true;
    private Image? targetGraphic;
    private Image? tinted;
    private Color normalColor = Color.White;
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool awake;

    public bool Interactable { get => interactable; set { interactable = value; ApplyTint(); } }

    public ClickEvent OnClick { get; } = new();

    /// <summary>The image that shows the state; the image on the same object unless set.</summary>
    public Image? TargetGraphic
    {
        get => targetGraphic ?? (awake ? GameObject.GetComponent<Image>() : null);
        set { targetGraphic = value; ApplyTint(); }
    }

    public Color NormalColor { get => normalColor; set { normalColor = value; ApplyTint(); } }
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; ApplyTint(); } }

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
        if (target != null) target.StateColor = interactable ? normalColor : disabledColor;
    }
}
