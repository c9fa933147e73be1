using Quillora.Platform.Layouts;

namespace Quillora.Game;

/// <summary>Makes the game's components nameable in layout files; the host calls it once before loading a screen.</summary>
public static class GameComponents
{
    public static void Register() => ComponentTypes.Register(typeof(GameComponents).Assembly);
}
