using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Menus;

/// <summary>
/// The main menu's profile header and play button. While no complete profile is stored the header
/// shows the placeholder and the profile editor opens.
/// </summary>
public sealed class StartGame : Component
{
    public const string ProfileEditTemplate = "Prefabs/ProfileEdit";

    protected override void Awake()
    {
        var store = StoredSettings.Store;
        if (Profile.IsComplete(store))
        {
            ProfileHeader.Show(World, store.GetInt(StoredSettings.Avatar), store.GetString(StoredSettings.Name));
            return;
        }
        ProfileHeader.Show(World, 0, Profile.NoName);
        Popups.Open(World, ProfileEditTemplate);
    }

    public void startGame() => World.LoadScreen(GameManager.GameSceneName);
}
