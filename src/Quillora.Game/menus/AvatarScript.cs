using Quillora.Platform.Scenes;

namespace Quillora.Game.Menus;

/// <summary>One avatar button of the profile editor's grid.</summary>
public sealed class AvatarScript : Component
{
    public int avatarNum = ProfileEdit.NoAvatar;
    public ProfileEdit? profilEdit_Ref;

    protected override void Awake()
    {
        // The editor this button was made in, never another copy somewhere else on the screen.
        for (var o = GameObject.Parent; o != null && profilEdit_Ref == null; o = o.Parent)
            profilEdit_Ref = o.GetComponent<ProfileEdit>();
    }

    public void clickBttn() => profilEdit_Ref?.test(avatarNum);
}
