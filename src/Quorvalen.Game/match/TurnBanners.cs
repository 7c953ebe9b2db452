using System.Collections;
using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>
/// The turn banners and the opening fade. A banner slides in on unscaled real time, pushes the other one out,
/// moves the focus to the board now played on and turns the help button on or off; when it is in, the turn's
/// choosing begins. The misses stay marked on both boards whoever's turn it is, so that each board reads the same
/// at every moment. The fade runs on frame time. The banners also carry the move
/// indicators of their side.
/// </summary>
public sealed class TurnBanners
{
    /// <summary>Real seconds a banner takes to slide in.</summary>
    public const float BannerSeconds = 0.25f;

    /// <summary>A banner keeps drawing this much past its length, so its last frame lands on the end values.</summary>
    public const float BannerTail = 0.1f;

    /// <summary>Seconds of the opening fade from black.</summary>
    public const float FadeSeconds = 2f;

    /// <summary>Horizontal positions of the banners in and out of view.</summary>
    public const float YourBannerIn = 76.5f;
    public const float YourBannerOut = -300f;
    public const float OpponentBannerIn = -76.5f;
    public const float OpponentBannerOut = 300f;

    private const float FadeTail = 0.1f;
    private const float DimmedBoard = 0.4f;

    private readonly GameManager gm;
    private ReusedSequence? yourTurnBanner;
    private ReusedSequence? opponentTurnBanner;

    internal TurnBanners(GameManager gm) => this.gm = gm;

    // Scene references, set by the scene builder.
    public GameObject? yourTurnUI;
    public GameObject? opponentTurnUI;
    public SpriteRenderer? backgroundTablePlayer;
    public SpriteRenderer? backgroundTableEnemy;
    public UIImage? effectHelpUI;
    public UIImage? transtationImage;

    /// <summary>The help button's image, looked up when the scene starts.</summary>
    public UIImage? helpImage { get; private set; }

    // The round "?" on the button, which fades with it.
    private UIImage? helpMark;

    private GameRuntime Runtime => gm.Runtime;

    // The banners at every turn, on iterators reused from one turn to the next.
    private ReusedSequence YourTurnBanner => yourTurnBanner ??= new ReusedSequence(AnimationYourTurnUI, ready: 1);

    private ReusedSequence OpponentTurnBanner => opponentTurnBanner ??= new ReusedSequence(AnimationOpponentTurnUI, ready: 1);

    /// <summary>Whether move indicator i (0 to 2) is on for <paramref name="moves"/> moves left; null leaves it as it is.</summary>
    public static bool? IndicatorOn(int moves, int i) => moves is >= 0 and <= GameManager.MovesPerTurn ? i >= GameManager.MovesPerTurn - moves : null;

    /// <summary>Starts <see cref="AnimationYourTurnUI"/>.</summary>
    public void TriggerAnimationYourTurn() => StartYourTurn();

    /// <summary>Starts <see cref="AnimationOpponentTurnUI"/>.</summary>
    public void TriggerAnimationOpponentTurn() => StartOpponentTurn();

    /// <summary>The local player's banner: slides in, puts the focus on the opponent's board, then opens choosing.</summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator AnimationYourTurnUI() => SlideIn(yours: true);

    /// <summary>The opponent's banner: slides in and puts the focus on the local board; against the bot it opens the bot's choosing.</summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator AnimationOpponentTurnUI() => SlideIn(yours: false);

    /// <summary>The opening fade: the black overlay goes from opaque to clear over 2 s of frame time.</summary>
    public IEnumerator TranstationBackgroudStartScene()
    {
        var elapsed = 0f;
        while (elapsed <= FadeSeconds + FadeTail)
        {
            elapsed += Runtime.Time.DeltaTime;
            SetColor(transtationImage, new Color4(0, 0, 0, MathF.Max(0f, 1f - elapsed / FadeSeconds)));
            yield return null;
        }
    }

    /// <summary>Shows the move indicators of one side's banner for <paramref name="moves"/> moves left.</summary>
    public void ShowMoveIndicators(bool yours, int moves)
    {
        var banner = yours ? yourTurnUI : opponentTurnUI;
        for (var i = 0; i < GameManager.MovesPerTurn; i++)
        {
            if (IndicatorOn(moves, i) is bool on && MoveIndicator(banner, i) is { } indicator && indicator.ActiveSelf != on)
                indicator.SetActive(on);
        }
    }

    internal void FindHelpButton(GameObject? helpUI)
    {
        helpImage = helpUI is { ChildCount: > 1 } ? helpUI.GetChild(1).GetComponent<UIImage>() : null;
        helpMark = helpImage?.GameObject is { ChildCount: > 0 } button ? button.GetChild(0).GetComponent<UIImage>() : null;
    }

    internal void StartOpeningFade() => gm.StartSequence(TranstationBackgroudStartScene());

    internal void StartYourTurn() => gm.StartSequence(YourTurnBanner);

    internal void StartOpponentTurn() => gm.StartSequence(OpponentTurnBanner);

    // Indicator i is the first child of child i of the banner's child 1.
    private static GameObject? MoveIndicator(GameObject? banner, int i)
    {
        if (banner is not { ChildCount: > 1 })
            return null;
        var moves = banner.GetChild(1);
        if (moves.ChildCount <= i || moves.GetChild(i).ChildCount == 0)
            return null;
        return moves.GetChild(i).GetChild(0);
    }

    private static void ShowAllMoveIndicators(GameObject? banner)
    {
        for (var i = 0; i < GameManager.MovesPerTurn; i++)
            MoveIndicator(banner, i)?.SetActive(true);
    }

    // One banner's pass: the coming banner slides in, the other slides out if it is in view, the help control and
    // the boards' focus go the coming side's way.
    private IEnumerator SlideIn(bool yours)
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            var start = Runtime.Time.RealTime;
            var coming = yours ? yourTurnUI : opponentTurnUI;
            var going = yours ? opponentTurnUI : yourTurnUI;
            if (!yours)
                SetHelpButton(false);
            var goingInView = yours ? BannerX(going) < 0 : BannerX(going) > 0;
            if (yours)
                LocalOverlay()?.SetActive(true);
            while (Runtime.Time.RealTime - start <= BannerSeconds + BannerTail)
            {
                var k = BannerProgress(start);
                SetBannerX(coming, yours ? Lerp(YourBannerOut, YourBannerIn, k) : Lerp(OpponentBannerOut, OpponentBannerIn, k));
                if (goingInView)
                    SetBannerX(going, yours ? Lerp(OpponentBannerIn, OpponentBannerOut, k) : Lerp(YourBannerIn, YourBannerOut, k));
                var grey = Toward(0.8f, 1f, k, yours);
                var helpLook = new Color4(grey, grey, grey, Toward(0.5f, 1f, k, yours));
                SetColor(helpImage, helpLook);
                SetColor(helpMark, helpLook);
                SetColor(effectHelpUI, new Color4(1, 0, 0, yours ? k : 1 - k));
                SetBoardFocus(Toward(1f, DimmedBoard, k, yours), Toward(DimmedBoard, 1f, k, yours));
                yield return null;
            }

            ShowAllMoveIndicators(going);
            if (yours)
                SetHelpButton(true);
            gm.BannerArrived(yours);

            yield return Wait.EndOfPass;
        }
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    // From a to b as the local player's banner comes in, from b to a as the opponent's does.
    private static float Toward(float a, float b, float k, bool yours) => yours ? Lerp(a, b, k) : Lerp(b, a, k);

    private float BannerProgress(double start) => (float)Math.Clamp((Runtime.Time.RealTime - start) / BannerSeconds, 0.0, 1.0);

    private static float BannerX(GameObject? banner) => banner?.GetComponent<RectTransform>()?.AnchoredPosition.X ?? 0f;

    private static void SetBannerX(GameObject? banner, float x)
    {
        if (banner?.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    }

    private static void SetColor(UIGraphic? graphic, Color4 color)
    {
        if (graphic is not null)
            graphic.Color = color;
    }

    // The local board overlay: child 0 of the object two levels above the local board's background.
    private GameObject? LocalOverlay() =>
        backgroundTablePlayer?.GameObject.Parent?.Parent is { ChildCount: > 0 } side ? side.GetChild(0) : null;

    private void SetBoardFocus(float player, float enemy)
    {
        var playerColour = new Color4(1, 1, 1, player);
        if (backgroundTablePlayer is not null)
            backgroundTablePlayer.Color = playerColour;
        if (LocalOverlay() is { ChildCount: > 0 } overlay && overlay.GetChild(0).GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = playerColour;
        if (backgroundTableEnemy is not null)
            backgroundTableEnemy.Color = new Color4(1, 1, 1, enemy);
    }

    private void SetHelpButton(bool usable)
    {
        if (helpImage?.GetComponent<UIButton>() is { } button)
            button.Interactable = usable;
    }
}
