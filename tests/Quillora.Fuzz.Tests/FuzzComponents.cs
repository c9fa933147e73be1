using System.Numerics;
using Quillora.Platform;
using Quillora.Platform.Audio;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Fuzz.Tests;

// Components the fuzzed layout files name, with a field of every kind a layout can set.

public sealed class FzFields : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double ratio;
    public string? title;
    public TextAlign align;
    public Color tint;
    public Vector2 offset;
    public Vector3 target;
    public int? maybe;
    public Sprite? icon;
    public AudioClip? sound;
    public TextAsset? words;
    public Template? cell;
    public GameObject? other;
    public Label? label;
    public List<int> numbers = [];
    public string[] names = [];
    public List<GameObject> objects = [];
    public Label[] labels = [];
    public List<Sprite> sprites = [];
    public ClickEvent OnPing { get; } = new();
    public float Level { get; set; }
    public int ReadOnlyValue { get; } = 1;
}

/// <summary>Operations a layout can wire buttons to; the last call is kept.</summary>
public sealed class FzOperations : Component
{
    public object? Last { get; private set; }

    public void openMenu() => Last = "openMenu";
    public void pick(int index) => Last = index;
    public void say(string text) => Last = text;
    public void point(GameObject obj) => Last = obj;
    public void poke(Label label) => Last = label;
}
