using System.Globalization;
using Quillora.Game.Localisation;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Storage;

namespace Quillora.Game.Core;

/// <summary>
/// Tells the player when progress cannot be saved, and where: once when saving starts to fail
/// (at start-up, if the store could not be read), and again each time it fails after having worked.
/// The store keeps retrying on every change; the notice goes by itself once a save works again.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NoticeName = "SaveNotice";

    private bool failing;

    /// <summary>The notice on screen, or null.</summary>
    public GameObject? Notice { get; private set; }

    /// <summary>Adds the watch to the world, kept across screen changes.</summary>
    public static SaveNotice Install(World world)
    {
        var obj = new GameObject("_" + nameof(SaveNotice), world);
        World.KeepAlive(obj);
        return obj.AddComponent<SaveNotice>();
    }

    protected override void Update()
    {
        var fault = StoredSettings.Store.SaveFault;
        if (fault != null && !failing) Show(fault);
        if (fault == null && Notice != null) Close();
        failing = fault != null;
        // Screens built later are added on top; the notice stays above them.
        if (Notice != null && !Notice.IsDestroyed && Notice.SiblingIndex != World.Roots.Count - 1) Notice.SetAsLastSibling();
    }

    private void Show(StoreFault fault)
    {
        Close();
        var texts = Texts();
        var folder = Path.GetDirectoryName(fault.Location) ?? fault.Location;
        Log.Warning($"Told the player that progress cannot be saved in {folder}: {fault.Reason}", Name);
        Notice = NoticeCard.Build(NoticeName, World, texts.saveFailedTitle,
            string.Format(CultureInfo.InvariantCulture, texts.saveFailedText, folder), texts.okStr, Close);
    }

    private void Close()
    {
        Notice?.Destroy();
        Notice = null;
    }

    /// <summary>The texts of the language in use; the string table is not made for this if it is not up yet.</summary>
    internal static StringSet Texts()
    {
        var code = LanguageManager.IsManagerActive()
            ? LanguageManager.Instance._language
            : StoredSettings.Store.GetString(StoredSettings.Language, "en");
        return LanguageManager.SetFor(code) ?? LanguageManager.SetFor("en")!;
    }
}
