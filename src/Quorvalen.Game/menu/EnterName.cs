using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Menu;

/// <summary>
/// The name dialog: confirms a typed name of 3 to 12 printable characters, or cancels to a drawn one. Characters the
/// game cannot draw are refused as they are typed, and the hint says why.
/// </summary>
public sealed class EnterName : Component
{
    public GameObject? enterNameCanvas;
    public UIInputField? nameTextInput;
    public UIText? namePlayerText;

    /// <summary>The confirming button; usable only while the typed name would be accepted.</summary>
    public UIButton? confirmButton;

    /// <summary>The line under the field: what a name may be, or why a character was refused.</summary>
    public UIText? hintText;

    private bool subscribed;

    /// <summary>The hint's colours: quiet while nothing is wrong, warm when a character was refused.</summary>
    public Color4 HintColour { get; set; } = new(0.66f, 0.70f, 0.78f, 1f);
    public Color4 RefusalColour { get; set; } = new(1f, 0.48f, 0.56f, 1f);

    // The wrapper holds no values, only the store, so keeping it saves a new one every frame.
    private PlayerProfile? profile;

    private PlayerProfile Profile => profile ??= PlayerProfile.Of(Runtime);

    protected override void Awake()
    {
        if (nameTextInput is not null && !subscribed)
        {
            nameTextInput.Submitted += _ => ButtonEnterName();
            nameTextInput.CharacterFilter = TextGlyphs.CanDraw;
            nameTextInput.Refused += _ => ShowHint(PlayerName.CannotShowHint);
            nameTextInput.Changed += text => ShowHint(PlayerName.Check(text).Problem is NameProblem.CannotShow or NameProblem.Unprintable ? PlayerName.CannotShowHint : PlayerName.Hint);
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
        ShowHint(PlayerName.Hint);
        nameTextInput.Focus();
    }

    private void ShowHint(string text)
    {
        if (hintText is null)
            return;
        hintText.Text = text;
        hintText.Color = text == PlayerName.Hint ? HintColour : RefusalColour;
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
