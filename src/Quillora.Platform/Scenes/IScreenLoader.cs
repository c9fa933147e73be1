namespace Quillora.Platform.Scenes;

/// <summary>Builds screens by name; the layout reader implements it for the screen files.</summary>
public interface IScreenLoader
{
    bool Exists(string screenName);

    /// <summary>Checks the whole screen before the old one goes; throws when it cannot be built.</summary>
    void Validate(string screenName) { }

    /// <summary>Builds every object of the screen whole, then runs their creation steps.</summary>
    void Build(string screenName, World world);
}
