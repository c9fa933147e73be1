using System.Globalization;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Core;

/// <summary>
/// Covers the game with a notice naming the damaged file, and saying that reinstalling mends it,
/// whenever a screen or template the game cannot do without proves missing or damaged; the
/// half-built screen under it is never left to be played. It goes once a screen can be shown again.
/// </summary>
public sealed class DamagedFileNotice : Component
{
    public const string NoticeName = "DamagedFileNotice";

    private DamagedFile? shown;
    private GameObject? notice;

    /// <summary>Adds the watch to the world, kept across screen changes.</summary>
    public static DamagedFileNotice Install(World world)
    {
        var obj = new GameObject("_" + nameof(DamagedFileNotice), world);
        World.KeepAlive(obj);
        return obj.AddComponent<DamagedFileNotice>();
    }

    protected override void Update()
    {
        var damaged = World.DamagedFile;
        if (damaged != shown)
        {
            notice?.Destroy();
            notice = null;
            shown = damaged;
            if (damaged != null)
            {
                var texts = SaveNotice.Texts();
                notice = NoticeCard.Build(NoticeName, World, texts.damagedFileTitle,
                    string.Format(CultureInfo.InvariantCulture, texts.damagedFileText, damaged.File));
            }
        }
        if (notice != null && notice.SiblingIndex != World.Roots.Count - 1) notice.SetAsLastSibling();
    }
}
