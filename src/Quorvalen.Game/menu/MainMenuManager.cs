using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;

namespace Quorvalen.Game.Menu;

/// <summary>
/// The main menu: the stored profile on its four labels, the first-run set-up, the name dialog, the rating
/// prompt now and then, the rewarded video for helps, links to the other games, the how-to-play guide, the quit
/// dialog, Escape going back screen by screen (<see cref="MenuBackKey"/>), and the play button that fades out to the match.
/// </summary>
public sealed partial class MainMenuManager : Component
{
    /// <summary>Frames per second the menu asks the host for.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>Finished matches after which the rating prompt is due (more than this many).</summary>
    public const int RatePromptAfter = 2;

    // Scene references.
    public GameObject? currentHelp;
    public GameObject? tapToPlay;
    public GameObject? namePlayer;
    public GameObject? elo;
    public GameObject? winLose;
    public GameObject? watchAds;
    public GameObject? moreGame;
    public GameObject? ranking;
    public GameObject? moreGameCanvas;
    public GameObject? moreGameCanvasIOS;
    public GameObject? enterNameCanvas;
    public GameObject? quitGameCanvas;
    public GameObject? rateGameCanvas;
    public UIText? currentHelpText;
    public UIText? namePlayerText;
    public UIText? eloText;
    public UIText? winLoseText;
    public UIImage? transtationImage;

    /// <summary>The how-to-play guide its button opens.</summary>
    public HowToPlayGuide? howToPlay;

    /// <summary>The PLAY A FRIEND screen.</summary>
    public FriendScreen? friendScreen;

    // Internal state.
    public SequenceHandle entryAnimation;
    public bool onceTime = true;
    public bool onceTime1 = true;
    public bool onceTime2 = true;

    // The wrapper holds no values, only the store, so keeping it saves a new one every frame.
    private PlayerProfile? profile;

    /// <summary>The watch-video label while a video is ready, and while none is.</summary>
    public const string WatchAdsReady = "WATCH\nFOR HELPS";
    public const string WatchAdsWaiting = "VIDEO\nNOT READY";

    private UIText? WatchAdsLabel => watchAds is { ChildCount: > 2 } ? watchAds.GetChild(2).GetComponent<UIText>() : null;

    private PlayerProfile Profile => profile ??= PlayerProfile.Of(Runtime);

    protected override void Awake() => Runtime.Instances.Set(this);

    protected override void Start()
    {
        Runtime.Time.TargetFrameRate = TargetFrameRate;
        Runtime.Instances.Set(this);
        // PLAY searches at random; only the friend screen makes the next match private again.
        Runtime.Services.Remove<Net.PrivateMatch>();
        if (!Profile.FirstEntername)
            ShowEnterNameUI();
        StartSequence(OpeningFade());
        IgnoreTaps(tapToPlay, 0);
        IgnoreTaps(moreGame, 1);
        IgnoreTaps(ranking, 1);
        IgnoreTaps(watchAds, 2);
        Profile.RunFirstRunSetup(ShowEnterNameUI);
        if (Profile.CountRateGame > RatePromptAfter && !Profile.RateGame)
        {
            rateGameCanvas?.SetActive(true);
            Profile.CountRateGame = 0;
        }

        FillLabels();
        ShowProfileNotices();
        entryAnimation = StartSequence(EntryAnimation());

        var ads = Runtime.Instances.Get<AdManager>();
        ads?.RequestInterstitialAd();
        ads?.RequestRewardAdNormal();
        ads?.RequestBannerAd();
    }

    protected override void Update()
    {
        var loaded = Profile.RequestRewardAds;
        if (loaded && onceTime1)
        {
            SetUsable(watchAds, true);
            SetText(WatchAdsLabel, WatchAdsReady);
            onceTime1 = false;
            onceTime2 = true;
        }
        else if (!loaded && onceTime2)
        {
            SetUsable(watchAds, false);
            SetText(WatchAdsLabel, WatchAdsWaiting);
            onceTime1 = true;
            onceTime2 = false;
        }

        if (Runtime.Input.EscapePressed)
            MenuBackKey.Press(this);
        ShowProfileNotices();
        PlayLaunchCode();
    }

    // A code from the command line is played as if typed on the friend screen, once, and only when no automatic
    // player is there to type it itself.
    private void PlayLaunchCode()
    {
        if (Runtime.Services.Get<FriendLaunch>() is not { Played: false } launch || !onceTime || enterNameCanvas is { ActiveSelf: true }
            || Runtime.Services.Get<MenuAutoPlaySettings>() is not null || Runtime.Services.Get<Match.AutoPlaySettings>() is not null)
            return;
        launch.Played = true;
        ShowFriendScreen();
        friendScreen?.TypeCode(launch.Code);
        friendScreen?.Play();
    }

    /// <summary>Opens the PLAY A FRIEND screen with a new code.</summary>
    public void ShowFriendScreen() => friendScreen?.Open();

    /// <summary>The rating label: the rating, then the last change in brackets with its sign, as 1000(+0) or 985(-15).</summary>
    public static string EloLabel(int elo, int lastChange) =>
        Num(elo) + (lastChange >= 0 ? "(+" : "(") + Num(lastChange) + ")";

    /// <summary>The win-loss label, as 3 - 1.</summary>
    public static string WinLoseLabel(int win, int lose) => Num(win) + " - " + Num(lose);

    /// <summary>Play: only the first press of a visit acts; it asks for an interstitial and fades out to the match.</summary>
    public void GoToGamePlay()
    {
        if (!onceTime)
            return;
        onceTime = false;
        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
        StartSequence(ClosingFade());
    }

    public void ShowEnterNameUI()
    {
        if (enterNameCanvas is null)
            return;
        if (enterNameCanvas.GetComponent<EnterName>() is { } dialog)
            dialog.Open();
        else
            enterNameCanvas.SetActive(true);
    }

    public void ButtonMoreGame() => moreGameCanvas?.SetActive(true);

    public void ButtonBack()
    {
        if (moreGameCanvas is { ActiveSelf: true })
            moreGameCanvas.SetActive(false);
        if (moreGameCanvasIOS is { ActiveSelf: true })
            moreGameCanvasIOS.SetActive(false);
    }

    /// <summary>Opens row <paramref name="idGame"/> of the store link table; other values do nothing.</summary>
    public void LinkToGooglePlay(int idGame)
    {
        if (StoreLinks.Link(idGame) is { } link)
            Runtime.OpenUrl(link);
    }

    public void ButtonRateGame()
    {
        rateGameCanvas?.SetActive(false);
        Profile.RateGame = true;
        Runtime.OpenUrl(StoreLinks.OwnPage);
    }

    public void ButtonNeverRateGame()
    {
        rateGameCanvas?.SetActive(false);
        Profile.RateGame = true;
    }

    public void ButtonLaterRateGame() => rateGameCanvas?.SetActive(false);

    public void QuitGame() => Runtime.Quit();

    public void CancelQuitGame() => quitGameCanvas?.SetActive(false);

    /// <summary>Opens the quit dialog (the back key on the menu itself).</summary>
    public void ShowQuitDialog() => quitGameCanvas?.SetActive(true);

    /// <summary>The name dialog's cancel, as its LATER button.</summary>
    public void CancelNameDialog() => enterNameCanvas?.GetComponent<EnterName>()?.ButtonCancel();

    /// <summary>Opens the how-to-play guide at its first page.</summary>
    public void ShowHowToPlay() => howToPlay?.Show();

    public void WatchAdsToGetHelp() => Runtime.Instances.Get<AdManager>()?.ShowRewardAdNormal();

    /// <summary>The ranking button has no screen behind it.</summary>
    public void ShowRankingUI()
    {
    }

    /// <summary>Writes the four labels from the store.</summary>
    public void FillLabels()
    {
        var p = Profile;
        SetText(currentHelpText, Num(p.CurrentHelp));
        SetText(namePlayerText, p.NamePlayer);
        SetText(eloText, EloLabel(p.Elo, p.ResultEloLastGame));
        SetText(winLoseText, WinLoseLabel(p.Win, p.Lose));
    }

    private static void IgnoreTaps(GameObject? control, int labelIndex)
    {
        if (control is null || control.ChildCount <= labelIndex)
            return;
        foreach (var c in control.GetChild(labelIndex).Components)
        {
            if (c is UIGraphic g)
                g.RaycastTarget = false;
        }
    }

    private static void SetUsable(GameObject? control, bool usable)
    {
        if (control?.GetComponent<UIButton>() is { } button)
            button.Interactable = usable;
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
            text.Text = value;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
