namespace Quillora.Platform.Scenes;

/// <summary>Builds screens by name; the layout reader implements it for the screen files.</summary>
public interface IScreenLoader
{
    bool Exists(string screenName);

    /// <summary>Builds every object of the screen whole, then runs their creation steps.</summary>
    void Build(string screenName, World world);
}
