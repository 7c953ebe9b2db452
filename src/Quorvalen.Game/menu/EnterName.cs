using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Menu;

/// <summary>The name dialog: confirms a typed name of 3 to 12 printable characters, or cancels to a drawn one.</summary>
public sealed class EnterName : Component
{
    public GameObject? enterNameCanvas;
    public UIInputField? nameTextInput;
    public UIText? namePlayerText;

    /// <summary>The confirming button; usable only while the typed name would be accepted.</summary>
    public UIButton? confirmButton;

    private bool subscribed;

    // The wrapper holds no values, only the store, so keeping it saves a new one every frame.
    private PlayerProfile? profile;

    private PlayerProfile Profile => profile ??= PlayerProfile.Of(Runtime);

    protected override void Awake()
    {
        if (nameTextInput is not null && !subscribed)
        {
            nameTextInput.Submitted += _ => ButtonEnterName();
            subscribed = true;
        }
    }

    protected override void Update()
    {
        if (confirmButton is not null && nameTextInput is not null)
            confirmButton.Interactable = PlayerName.Accept(nameTextInput.Text) is not null;
    }

    /// <summary>Shows the dialog with the stored name to edit and the keyboard in its field.</summary>
    public void Open()
    {
        enterNameCanvas?.SetActive(true);
        if (nameTextInput is null)
            return;
        nameTextInput.Text = Profile.NamePlayer;
        nameTextInput.Focus();
    }

    /// <summary>Stores the typed name if it is acceptable and closes the dialog; otherwise the dialog stays open.</summary>
    public void ButtonEnterName()
    {
        var name = PlayerName.Accept(nameTextInput?.Text);
        if (name is null)
            return;
        Profile.NamePlayer = name;
        SetLabel();
        Close();
        Profile.FirstEntername = true;
    }

    /// <summary>Closes the dialog; with no stored name, stores "PLAYER#" and a drawn number.</summary>
    public void ButtonCancel()
    {
        Close();
        Profile.CancelNameEntry(Runtime.RandomFor(RandomUse.Cosmetic));
        SetLabel();
    }

    private void SetLabel()
    {
        if (namePlayerText is not null)
            namePlayerText.Text = Profile.NamePlayer;
    }

    private void Close()
    {
        nameTextInput?.Blur();
        enterNameCanvas?.SetActive(false);
    }
}
