using System.Collections;
using System.Globalization;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Services;
using Quillora.Platform;
using Quillora.Platform.Logging;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;

namespace Quillora.Game.Menus;

/// <summary>
/// The profile editor: a nickname typed into a text field and one of 16 avatars picked from a
/// grid. Saving stores what was given, refreshes the main menu's header, fills the saving bar over
/// 2.4 s, writes the cloud record and closes. Leaving without saving is refused with a warning
/// while no complete profile is stored.
/// </summary>
public sealed class ProfileEdit : Component
{
    public const int NoAvatar = 100;
    public const float BarStep = 1f / 24;
    public const float BarStepSeconds = 0.1f;
    public const float DimmedAlpha = 100f / 255;

    public Image myAvatar = null!;
    public Label myNameText = null!;
    public Label _nameText = null!;
    public Label _yourNameText = null!;
    public Label _enterNameText = null!;
    public Label saveBttnText = null!;
    public InputField nameInput = null!;
    public int avatarNumber = NoAvatar;
    public GameObject gridObj = null!;
    public GameObject savingPage = null!;
    public Label savingProfileText = null!;
    public Image filledImg = null!;
    public GameObject warningPage = null!;
    public Label warningText1 = null!;
    public Label warningText2 = null!;
    public Label okBttnText = null!;
    public Template avatarTemplate = null!;

    private bool saving;

    /// <summary>The text the player has typed into the nickname field.</summary>
    public string nameField => nameInput.Text;

    protected override void Awake()
    {
        nameInput.CharacterLimit = Profile.NicknameLimit;
        nameInput.Accepts = Profile.AcceptsInNickname;
    }

    protected override void Start()
    {
        setTexts();
        var store = StoredSettings.Store;
        int avatar;
        string nickname;
        if (store.HasKey(StoredSettings.Name) || store.HasKey(StoredSettings.Avatar))
        {
            avatar = store.HasKey(StoredSettings.Avatar) ? store.GetInt(StoredSettings.Avatar) : 0;
            nickname = store.HasKey(StoredSettings.Name) ? store.GetString(StoredSettings.Name) : "";
        }
        else
        {
            avatar = 0;
            nickname = Profile.NoName;
        }
        myAvatar.Sprite = Profile.AvatarSprite(avatar);
        myNameText.Text = nickname;
        createAvatars();
        // Ready for typing when nothing lies over it (on a first run the language picker does).
        if (GameObject.Parent is { } canvas && canvas.Children[^1] == GameObject) nameInput.Focus();
    }

    /// <summary>Copies the editor's texts from the string table (again after a change of language).</summary>
    public void setTexts()
    {
        var texts = LanguageManager.Instance;
        warningText1.Text = texts.warningText1;
        warningText2.Text = texts.warningText2;
        okBttnText.Text = texts.okStr;
        savingProfileText.Text = texts.savingProfileText;
        _nameText.Text = texts._nameText;
        _yourNameText.Text = texts._yourNameText;
        _enterNameText.Text = texts._enterNameText;
        saveBttnText.Text = texts.saveBttnText;
    }

    private void createAvatars()
    {
        for (var n = 0; n < Profile.AvatarCount; n++)
        {
            var button = avatarTemplate.Instantiate<AvatarScript>(World, gridObj);
            button.GameObject.LocalScale = System.Numerics.Vector3.One;
            button.avatarNum = n;
            if (button.GetComponent<Image>() is { } image) image.Sprite = Profile.AvatarSprite(n);
        }
    }

    /// <summary>Makes avatar <paramref name="_number"/> the chosen one: its button opaque, the others dimmed.</summary>
    public void test(int _number)
    {
        if (saving) return;
        avatarNumber = _number;
        for (var i = 0; i < gridObj.ChildCount; i++)
        {
            if (gridObj.GetChild(i).GetComponent<Image>() is not { } image) continue;
            if (i == avatarNumber)
            {
                image.Color = Color.White;
                myAvatar.Sprite = image.Sprite;
            }
            else image.Color = new Color(1f, 1f, 1f, DimmedAlpha);
        }
    }

    /// <summary>The save button (and Enter in the nickname field): stores what was given and starts the saving page.</summary>
    public void save()
    {
        if (saving) return;
        saving = true;
        nameInput.Unfocus();
        nameInput.Interactable = false;

        if (avatarNumber is >= 0 and < Profile.AvatarCount)
        {
            StoredSettings.WriteInt(StoredSettings.Avatar, avatarNumber);
            Log.Info("Avatar : " + avatarNumber.ToString(CultureInfo.InvariantCulture), Name);
        }
        else Log.Info("Avatar seçilmedi...", Name);

        if (nameField.Length == 0) Log.Info("İsim yazılmadı...", Name);
        else
        {
            StoredSettings.WriteString(StoredSettings.Name, nameField);
            Log.Info("Name : " + nameField, Name);
        }

        var store = StoredSettings.Store;
        ProfileHeader.Show(World,
            store.HasKey(StoredSettings.Avatar) ? store.GetInt(StoredSettings.Avatar) : 0,
            store.HasKey(StoredSettings.Name) ? store.GetString(StoredSettings.Name) : Profile.NoName);
        StartCoroutine(savingProfile());

        if (!store.HasKey(StoredSettings.Name) || !store.HasKey(StoredSettings.Avatar) || !store.HasKey(StoredSettings.Language))
            Log.Info("İsim,Avatar yada Language eksik...", Name);
    }

    /// <summary>Fills the bar in 24 steps of 0.1 s, then writes the cloud record and closes.</summary>
    public IEnumerator savingProfile()
    {
        savingPage.SetActive(true);
        while (filledImg.FillAmount < 1f)
        {
            filledImg.FillAmount += BarStep;
            yield return new WaitForSeconds(BarStepSeconds);
        }
        PlayGamesController.Instance.saveGameData();
        GameObject.Destroy();
    }

    /// <summary>The close control: leaves when a complete profile is stored, else shows the warning.</summary>
    public void _exit()
    {
        if (saving) return;
        if (Profile.IsComplete(StoredSettings.Store)) GameObject.Destroy();
        else warningPage.SetActive(true);
    }

    public void closeWarningPage() => warningPage.SetActive(false);
}
