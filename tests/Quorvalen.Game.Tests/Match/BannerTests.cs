/*
 * Checks which clock the turn banners and the opening fade follow by slowing game time. The slide
 * must keep its pace at quarter speed, while the fade must stretch with the time scale. Positions
 * and colors are read from the scene objects after a set run of host time.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Match;

public class BannerTests
{
    [Fact]
    public void TheBanners_SlideOnRealTime_MoveTheFocus_AndOnlyTheLocalOneOpensChoosing()
    {
        var match = MatchScene.Open();
        match.Host.Step();
        var gm = match.Gm;
        match.Runtime.Time.TimeScale = 0.25f;

        gm.Banners.TriggerAnimationYourTurn();
        match.Host.RunFor(0.125);
        // The slide runs from -300 to 76.5, a distance of 376.5. Being near -111.75, half way,
        // after 0.125 s means a slide of about 0.25 s.
        Assert.InRange(X(gm.Banners.yourTurnUI), -300f + 0.4f * 376.5f, -300f + 0.6f * 376.5f);
        Assert.NotEqual(StatusTurnGame.Choosing, gm.statusTurnGame);

        match.Host.RunFor(0.25);
        Assert.Equal(StatusTurnGame.Choosing, gm.statusTurnGame);
        Assert.Equal((76.5f, 300f), (X(gm.Banners.yourTurnUI), X(gm.Banners.opponentTurnUI)));
        Assert.Equal(new Color4(1, 1, 1, 1), gm.Banners.helpImage!.Color);
        Assert.Equal(new Color4(1, 0, 0, 1), gm.Banners.effectHelpUI!.Color);
        Assert.Equal(0.4f, gm.Banners.backgroundTablePlayer!.Color.A, 1e-5f);
        Assert.Equal(1f, gm.Banners.backgroundTableEnemy!.Color.A);
        Assert.True(gm.Banners.helpImage.GetComponent<UIButton>()!.Interactable);
        Assert.True(gm.tablePlayerTransform!.GetChild(0).ActiveSelf);

        // Clears the Choosing left by the first slide, so the last check can tell that the
        // opponent's banner does not set it.
        gm.Arrange(phase: StatusTurnGame.Nothing);
        gm.Banners.TriggerAnimationOpponentTurn();
        match.Host.RunFor(0.4);
        Assert.Equal((-300f, -76.5f), (X(gm.Banners.yourTurnUI), X(gm.Banners.opponentTurnUI)));
        Assert.Equal(new Color4(0.8f, 0.8f, 0.8f, 0.5f), gm.Banners.helpImage.Color);
        Assert.Equal(0f, gm.Banners.effectHelpUI.Color.A);
        Assert.Equal(1f, gm.Banners.backgroundTablePlayer.Color.A);
        Assert.Equal(0.4f, gm.Banners.backgroundTableEnemy.Color.A, 1e-5f);
        Assert.False(gm.Banners.helpImage.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(StatusTurnGame.Nothing, gm.statusTurnGame);
    }

    [Fact]
    public void TheOpeningFade_RunsOnFrameTime()
    {
        var match = MatchScene.Open();
        match.Runtime.Time.TimeScale = 0.5f;
        // Two seconds at half speed are 1 s of game time, half of a 2 s fade; the further 2.3 s
        // bring it to 2.15 s, past the end.
        match.Host.RunFor(2);
        Assert.InRange(match.Gm.Banners.transtationImage!.Color.A, 0.45f, 0.55f);
        match.Host.RunFor(2.3);
        Assert.Equal(0f, match.Gm.Banners.transtationImage.Color.A);
    }

    private static float X(GameObject? banner) => banner!.GetComponent<RectTransform>()!.AnchoredPosition.X;
}
