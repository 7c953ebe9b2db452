using Quorvalen.Engine;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Menu;

/// <summary>
/// PLAY A FRIEND: shows a new code to share and takes one typed in. PLAY (Enter) plays in the room of the typed code,
/// or of the code shown when nothing is typed; two players with the same code meet there and nobody else can.
/// BACK (Escape) goes back to the menu.
/// </summary>
public sealed class FriendScreen : Component
{
    /// <summary>The main button's label with nothing typed, and with a friend's code typed.</summary>
    public const string PlayMineLabel = "PLAY WITH MY CODE";
    public const string JoinLabel = "JOIN FRIEND";

    /// <summary>The hint under the field while the typed text is not a whole code yet, and once it is.</summary>
    public const string TypeHint = "Six letters and digits, as your friend's screen shows them.";
    public const string ReadyHint = "Press Enter to join your friend.";

    // Scene references, set by the builder.
    public UIText? codeText;
    public UIInputField? codeInput;
    public UIButton? playButton;
    public UIText? playLabel;
    public UIText? hintText;

    private bool subscribed;

    /// <summary>The code made for this opening of the screen.</summary>
    public string MyCode { get; private set; } = "";

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The code PLAY would use now: the typed one if it is whole, else (nothing typed) the one shown; null while
    /// a partial or wrong code is typed.</summary>
    public string? ChosenCode
    {
        get
        {
            var typed = codeInput?.Text ?? "";
            return typed.Trim().Length == 0 ? MyCode : FriendCode.Read(typed);
        }
    }

    protected override void Awake()
    {
        if (codeInput is null || subscribed)
            return;
        codeInput.CharacterFilter = FriendCode.CanType;
        codeInput.Submitted += _ => Play();
        codeInput.Changed += _ => ShowChoice();
        subscribed = true;
    }

    /// <summary>Opens the screen with a new code of its own and an empty field, the keyboard in it.</summary>
    public void Open()
    {
        MyCode = FriendCode.Make(Runtime.RandomFor(RandomUse.Cosmetic));
        if (codeText is not null)
            codeText.Text = MyCode;
        GameObject.SetActive(true);
        if (codeInput is null)
            return;
        codeInput.Text = "";
        codeInput.Focus();
        ShowChoice();
    }

    public void Close()
    {
        codeInput?.Blur();
        GameObject.SetActive(false);
    }

    /// <summary>Puts <paramref name="code"/> in the field, as if typed.</summary>
    public void TypeCode(string code)
    {
        if (codeInput is null)
            return;
        codeInput.Text = code;
        ShowChoice();
    }

    /// <summary>Plays in the room of <see cref="ChosenCode"/>; does nothing while the typed code is not whole.</summary>
    public void Play()
    {
        if (!IsOpen || ChosenCode is not { } code)
            return;
        Runtime.Services.Set(PrivateMatch.ForCode(code));
        Runtime.Log.Info("Friend match: code " + code);
        codeInput?.Blur();
        Runtime.Instances.Get<MainMenuManager>()?.GoToGamePlay();
    }

    private void ShowChoice()
    {
        var typed = (codeInput?.Text ?? "").Trim().Length > 0;
        var code = ChosenCode;
        if (playButton is not null)
            playButton.Interactable = code is not null;
        if (playLabel is not null)
            playLabel.Text = typed ? JoinLabel : PlayMineLabel;
        if (hintText is not null)
            hintText.Text = typed && code is not null ? ReadyHint : TypeHint;
    }
}
