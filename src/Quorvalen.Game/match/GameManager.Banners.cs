using System.Collections;
using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>
/// The turn banners and the opening fade: the banners slide in on unscaled real time and move the focus between
/// the boards; the fade runs on frame time.
/// </summary>
public sealed partial class GameManager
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

    /// <summary>Starts <see cref="AnimationYourTurnUI"/>.</summary>
    public void TriggerAnimationYourTurn() => StartSequence(YourTurnBanner);

    /// <summary>Starts <see cref="AnimationOpponentTurnUI"/>.</summary>
    public void TriggerAnimationOpponentTurn() => StartSequence(OpponentTurnBanner);

    private ReusedSequence? yourTurnBanner;
    private ReusedSequence? opponentTurnBanner;

    // The banners at every turn, on iterators reused from one turn to the next.
    private ReusedSequence YourTurnBanner => yourTurnBanner ??= new ReusedSequence(AnimationYourTurnUI, ready: 1);

    private ReusedSequence OpponentTurnBanner => opponentTurnBanner ??= new ReusedSequence(AnimationOpponentTurnUI, ready: 1);

    /// <summary>The local player's banner: slides in, puts the focus on the opponent's board, then opens choosing.</summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator AnimationYourTurnUI()
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            var start = Runtime.Time.RealTime;
            var isAnimationOpponentTurn = BannerX(opponentTurnUI) < 0;
            LocalOverlay()?.SetActive(true);
            while (Runtime.Time.RealTime - start <= BannerSeconds + BannerTail)
            {
                var k = BannerProgress(start);
                SetBannerX(yourTurnUI, Lerp(YourBannerOut, YourBannerIn, k));
                if (isAnimationOpponentTurn)
                    SetBannerX(opponentTurnUI, Lerp(OpponentBannerIn, OpponentBannerOut, k));
                var grey = Lerp(0.8f, 1f, k);
                SetColor(helpImage, new Color4(grey, grey, grey, Lerp(0.5f, 1f, k)));
                SetColor(effectHelpUI, new Color4(1, 0, 0, k));
                SetBoardFocus(Lerp(1f, DimmedBoard, k), Lerp(DimmedBoard, 1f, k));
                SetWrongMarkers(PlayerCells, 0f);
                SetWrongMarkers(EnemyCells, 1f);
                yield return null;
            }

            ShowAllMoveIndicators(opponentTurnUI);
            SetHelpButton(true);
            statusTurnGame = StatusTurnGame.Choosing;

            yield return Wait.EndOfPass;
        }
    }

    /// <summary>The opponent's banner: slides in and puts the focus on the local board; against the bot it opens the bot's choosing.</summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator AnimationOpponentTurnUI()
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            var start = Runtime.Time.RealTime;
            SetHelpButton(false);
            var isAnimationYourTurn = BannerX(yourTurnUI) > 0;
            while (Runtime.Time.RealTime - start <= BannerSeconds + BannerTail)
            {
                var k = BannerProgress(start);
                SetBannerX(opponentTurnUI, Lerp(OpponentBannerOut, OpponentBannerIn, k));
                if (isAnimationYourTurn)
                    SetBannerX(yourTurnUI, Lerp(YourBannerIn, YourBannerOut, k));
                var grey = Lerp(1f, 0.8f, k);
                SetColor(helpImage, new Color4(grey, grey, grey, Lerp(1f, 0.5f, k)));
                SetColor(effectHelpUI, new Color4(1, 0, 0, 1 - k));
                SetBoardFocus(Lerp(DimmedBoard, 1f, k), Lerp(1f, DimmedBoard, k));
                SetWrongMarkers(PlayerCells, 1f);
                SetWrongMarkers(EnemyCells, 0f);
                yield return null;
            }

            ShowAllMoveIndicators(yourTurnUI);
            if (isBot)
                statusTurnGame = StatusTurnGame.Choosing;

            yield return Wait.EndOfPass;
        }
    }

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

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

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

    private static void SetWrongMarkers(List<Table> cells, float alpha)
    {
        foreach (var cell in cells)
        {
            if (cell.wrongGo?.GetComponent<SpriteRenderer>() is { } sprite)
                sprite.Color = new Color4(1, 1, 1, alpha);
        }
    }

    private void SetHelpButton(bool usable)
    {
        if (helpImage?.GetComponent<UIButton>() is { } button)
            button.Interactable = usable;
    }
}
