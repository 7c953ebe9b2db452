/*
 * Checks that board squares dim to 0.6 and brighten back to 1, by stepping a headless engine and
 * reading sprite colours. WithPieces gives each test its own board. A host frame lasts 1/60 s, so
 * frame counts stand for times: 15 frames are 0.25 s and 45 are 0.75 s.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Tests.Board.Support;

namespace Quorvalen.Game.Tests.Board;

public class FadeTests
{
    /// <summary>
    /// Joining as master makes the board draw its pieces, so there are squares to fade after one
    /// frame.
    /// </summary>
    private static BoardGame WithPieces()
    {
        var game = BoardGame.Open();
        game.Client.Join(asMaster: true);
        game.Host.Step();
        return game;
    }

    private static float Level(Block square) => square.GetComponent<SpriteRenderer>()!.Color.R;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // real time: the fade ends even while the game is frozen
    public void Dimming_Reaches0_8AtAQuarterSecond_AndEndsAt0_6(float timeScale)
    {
        var game = WithPieces();
        game.Runtime.Time.TimeScale = timeScale;
        game.Board.HandleInvisibleAllBlock();
        var squares = game.Board.AllSquares().ToList();
        // Six pieces of 2 + 3 + 4 + 5 + 6 + 6 squares.
        Assert.Equal(26, squares.Count);

        game.Host.Step(15);
        Assert.All(squares, s => Assert.Equal(0.8f, Level(s), 3));
        game.Host.Step(30);
        Assert.All(squares, s => Assert.Equal(new Color4(0.6f, 0.6f, 0.6f, 1f), s.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void Brightening_EndsAtFullBrightness()
    {
        var game = WithPieces();
        var square = game.Board.AllSquares().First();
        game.Board.StartSequence(square.HandleInvisibleBlockPlayer());
        // 45 frames let the dimming finish, so brightening starts at 0.6 and is halfway at 0.8
        // again: (0.6 + 1) / 2.
        game.Host.Step(45);
        game.Board.StartSequence(square.HandleVisibleBlockPlayer());
        game.Host.Step(15);
        Assert.Equal(0.8f, Level(square), 3);
        game.Host.Step(30);
        Assert.Equal(Color4.White, square.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void FadesOnReusedIterators_RunAgainAndAgain_FrameForFrameAsFreshOnesDo()
    {
        var game = WithPieces();
        var square = game.Board.AllSquares().First();
        // Records one level per frame until the run ends, so equal traces mean equal values and
        // equal length.
        List<float> Trace(Func<SequenceHandle> start)
        {
            var levels = new List<float>();
            var run = start();
            while (run.IsRunning)
            {
                game.Host.Step();
                levels.Add(Level(square));
            }

            return levels;
        }

        var freshDim = Trace(() => game.Board.StartSequence(square.HandleInvisibleBlockPlayer()));
        var freshBrighten = Trace(() => game.Board.StartSequence(square.HandleVisibleBlockPlayer()));
        Assert.Equal(Block.DimmedLevel, freshDim[^1]);
        Assert.Equal(1f, freshBrighten[^1]);
        // Each turn leaves the square at full brightness, the level the next dimming must start
        // from to match freshDim.
        for (var turn = 0; turn < 20; turn++)
        {
            Assert.Equal(freshDim, Trace(() => game.Runtime.Sequences.Start(square.InvisibleFade, game.Board)));
            Assert.Equal(freshBrighten, Trace(() => square.StartSequence(square.VisibleFade)));
        }
    }
}
