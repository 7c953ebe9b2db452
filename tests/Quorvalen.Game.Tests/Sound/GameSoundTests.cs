/*
 * Runs the menu game with a counting sound player and checks which actions make sounds, how
 * notices appear, and how mute and volume follow the profile. The last test needs no game: it
 * measures the clips of the shared bank directly, turning each into a row of loudness and crossing
 * values with Loudness and comparing the rows pairwise with Similar. TextLookup reads the labels
 * the volume test checks.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;
using Quorvalen.Game.Sound;
using Quorvalen.Game.Tests.Menu;

namespace Quorvalen.Game.Tests.Sound;

public sealed class GameSoundTests
{
    [Fact]
    public void EveryButtonPressIsCounted_OnceAPress_AndAnUnusableButtonMakesNoSound()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        g.Press("HowToPlay");
        g.Press("ButtonGuideNext");
        g.Press("ButtonGuideClose");
        // No video is loaded: the watch-video button does nothing, and says nothing.
        g.Press("WatchAds");
        // Keyboard presses count as presses.
        g.Host.PressKey(InputEventKind.Escape);
        g.Host.Step();
        g.Host.PressKey(InputEventKind.Enter);
        g.Host.Step();

        // Six inputs give four sounds: the three guide buttons make one each, WatchAds makes none,
        // and the two keys together add one.
        Assert.Equal(4, GameAudio.Count(g.Runtime, GameSound.ButtonPress));
        Assert.Equal(0, GameAudio.Count(g.Runtime, GameSound.Notice));
    }

    [Fact]
    public async Task ANoticeIsShownInTheToast_WithItsSound_FromAnyThread()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        var queue = NoticeQueue.For(g.Runtime);
        // The post comes from a pool thread, and the toast is looked at only after the game has
        // stepped a frame.
        await Task.Run(() => queue.Post("The store page could not be opened."));
        g.Host.Step();

        var toast = g.Runtime.Services.Get<NoticeToast>()!;
        Assert.Equal("The store page could not be opened.", toast.Current);
        Assert.Equal(1, GameAudio.Count(g.Runtime, GameSound.Notice));
        // It outlives a scene change and goes by itself.
        g.Runtime.Scenes.Load(GameScenes.MainMenu);
        g.Host.Step();
        Assert.Equal("The store page could not be opened.", toast.Current);
        // Runs just past the showing time, so the toast must have cleared itself without any
        // further input.
        g.Host.RunFor(NoticeToast.ShowSeconds + 0.1);
        Assert.Null(toast.Current);
    }

    [Fact]
    public void MMutesAndUnmutesOutsideTextFields_KeptInTheProfile_AndPlaysAreCountedWhileMuted()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        var player = g.Runtime.Services.Get<CountingSoundPlayer>()!;
        g.Host.Type("m");
        g.Host.Step();
        Assert.True(g.Profile.SoundMuted);
        Assert.True(player.Muted);

        // Muting silences the player but must not stop the count, or tests that count sounds would
        // depend on the mute setting.
        GameAudio.Play(g.Runtime, GameSound.Hit);
        Assert.Equal(1, GameAudio.Count(g.Runtime, GameSound.Hit));

        // Typed into the name field, an m is a letter.
        g.Press("NamePlayer");
        g.Host.Type("m");
        g.Host.Step();
        Assert.True(player.Muted);
        Assert.EndsWith("m", g.Menu.enterNameCanvas!.GetComponent<EnterName>()!.nameTextInput!.Text);

        // Escape takes the input out of the name field, so the next letter is a shortcut again;
        // the capital M must work like the small one.
        g.Host.PressEscape();
        g.Host.Step();
        g.Host.Type("M");
        g.Host.Step();
        Assert.False(g.Profile.SoundMuted);
        Assert.False(player.Muted);
    }

    /// <summary>
    /// A stored 3 is used as it is, while 0 and 11 lie outside the accepted range and both come out
    /// as 8 tenths.
    /// </summary>
    [Theory]
    [InlineData(0, 8, "80 %")]
    [InlineData(3, 3, "30 %")]
    [InlineData(11, 8, "80 %")]
    public void TheVolumeComesFromTheProfile_InTenths_AndItsButtonsStepIt(int stored, int tenths, string label)
    {
        var g = MenuGame.Open(arrange: p =>
        {
            MenuGame.Named(p);
            p.Store.SetInt(ProfileKeys.SoundVolume, stored);
        });
        var player = g.Runtime.Services.Get<CountingSoundPlayer>()!;
        g.Settle();
        Assert.Equal(tenths / 10f, player.Volume, 3);
        Assert.Equal(label, g.Find("SoundMute").GetComponentInChildrenText("Value"));

        // Twelve presses are more than either start needs: from 3 tenths seven steps reach full
        // volume, from 8 two do, and the rest must leave it at the maximum.
        for (var i = 0; i < 12; i++)
            g.Press("SoundLouder");
        Assert.Equal(1f, player.Volume, 3);
        Assert.Equal(PlayerProfile.MaxSoundVolume, g.Profile.SoundVolume);
        g.Press("SoundMute");
        Assert.Equal(SoundControl.OffLabel, g.Find("SoundMute").GetComponentInChildrenText("Value"));
        // One press both unmutes and steps down, so the volume goes from 1 to 0.9 and the label
        // shows a number again instead of the off text.
        g.Press("SoundQuieter");
        Assert.False(player.Muted);
        Assert.Equal(0.9f, player.Volume, 3);
        Assert.Equal("90 %", g.Find("SoundMute").GetComponentInChildrenText("Value"));
    }

    [Fact]
    public void EverySoundIsShort_Audible_Unclipped_FadesOut_AndNoTwoAreAlike()
    {
        var bank = GameSoundBank.Shared;
        // The bank is indexed by the enum's number, so it needs exactly one clip for each value.
        Assert.Equal(Enum.GetValues<GameSound>().Length, bank.Count);
        var shapes = new List<double[]>();
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var clip = bank[(int)sound];
            Assert.Equal(GameSoundBank.NameOf(sound), clip.Name);
            Assert.InRange(clip.Seconds, 0.03, 1.6);
            // Samples are widened to int first because Math.Abs throws on the lowest short, which
            // has no positive counterpart.
            var peak = clip.Samples.Max(s => Math.Abs((int)s)) / (double)short.MaxValue;
            Assert.InRange(peak, 0.2, 0.86);
            // Starts at once and ends silent: no click at either end.
            Assert.True(Math.Abs((int)clip.Samples[^1]) < 200, $"{sound} ends at {clip.Samples[^1]}");
            // A clip with no loud sample gives -1, which falls below the range and fails too.
            var firstLoud = Array.FindIndex(clip.Samples, s => Math.Abs((int)s) > 0.1 * short.MaxValue);
            Assert.InRange(firstLoud / (double)SoundClip.SampleRate, 0, 0.03);
            shapes.Add(Loudness(clip));
        }

        for (var a = 0; a < shapes.Count; a++)
        {
            for (var b = a + 1; b < shapes.Count; b++)
                Assert.False(Similar(shapes[a], shapes[b]), $"{(GameSound)a} and {(GameSound)b} sound alike");
        }
    }

    // Loudness in 10 ms windows, and how often the wave crosses zero (its pitch, roughly) in each.
    private static double[] Loudness(SoundClip clip)
    {
        // A hundredth of the sample rate is 10 ms of samples; a tail shorter than one window is
        // left out.
        const int window = SoundClip.SampleRate / 100;
        var result = new List<double>();
        for (var i = 0; i + window <= clip.Samples.Length; i += window)
        {
            double sum = 0;
            var crossings = 0;
            for (var j = i; j < i + window; j++)
            {
                sum += (double)clip.Samples[j] * clip.Samples[j];
                // Zero counts as positive, and a crossing exactly between two windows is not
                // counted in either.
                if (j > i && (clip.Samples[j] >= 0) != (clip.Samples[j - 1] >= 0))
                    crossings++;
            }

            // Each window adds two neighbouring values, root mean square loudness and then
            // crossings. A 1000 Hz tone crosses zero about 20 times in 10 ms and gives 0.2, so
            // Similar's step of 0.05 is five crossings, or roughly 250 Hz.
            result.Add(Math.Sqrt(sum / window) / short.MaxValue);
            result.Add(crossings / 100.0);
        }

        return [.. result];
    }

    // Alike over the time both last: every window within a small step of loudness and of pitch.
    private static bool Similar(double[] a, double[] b)
    {
        // Only the shared length is compared, so a short clip that matches the start of a longer
        // one counts as alike. One value differing by more than 0.05 is enough to tell two apart.
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (Math.Abs(a[i] - b[i]) > 0.05)
                return false;
        }

        return true;
    }
}

/// <summary>
/// Fails with the names of the child and parent when the child, its text component or the text is
/// missing, so a renamed label shows up as a clear error.
/// </summary>
internal static class TextLookup
{
    /// <summary>The text of the child named <paramref name="child"/> of <paramref name="o"/>.</summary>
    public static string GetComponentInChildrenText(this GameObject o, string child) =>
        o.Find(child)?.GetComponent<UIText>()?.Text ?? throw new InvalidOperationException($"No text {child} under {o.Name}.");
}
