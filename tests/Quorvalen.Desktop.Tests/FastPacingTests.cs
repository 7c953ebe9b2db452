using System.Text.Json;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Desktop.Tests;

/// <summary>
/// A --fast run against a server that answers late, on a wall clock the test drives: game time never runs ahead of
/// the real time while the room client waits on the server, and goes on at full speed once the answer is in.
/// </summary>
public sealed class FastPacingTests : IDisposable
{
    private const double Frame = 1.0 / 60;

    private readonly string dir = Directory.CreateTempSubdirectory("quorvalen-pace-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(0.105)]
    [InlineData(0.51)]
    [InlineData(2.003)]
    public void WaitingFramesFollowTheAnswer_NotTheFrameRate_AndTheBotStillComesInGameTime(double latency)
    {
        var (root, clock) = RunAloneInARoom(latency, quitAfter: 25);

        // Two answers waited for (the greeting, then the join that opens a room), each wait ended by the answer itself
        // rather than by the next real frame after it. The frame after the greeting, whose join goes out only at the
        // next dispatch, does not wait; nor does any frame after the join.
        Assert.Equal(2 * latency, root.GetProperty("wallTime").GetDouble(), 5);
        // On this clock only waits take wall time, and the report counts them all as waits for the server.
        Assert.Equal(root.GetProperty("wallTime").GetDouble(), root.GetProperty("serverWaitTime").GetDouble(), 5);
        AssertNoRunAheadWhileWaiting(clock);

        // The bot's wait (15 s plus up to 5 s) is counted in game time, so it still ends inside the 25 s.
        Assert.True(root.GetProperty("isBot").GetBoolean());
        Assert.Equal(25, root.GetProperty("gameTime").GetDouble(), 1);
    }

    [Fact]
    public void AServerThatNeverAnswers_HoldsGameTimeToTheRealPace()
    {
        var (root, clock) = RunAloneInARoom(latency: 1000, quitAfter: 3);

        var wall = root.GetProperty("wallTime").GetDouble();
        Assert.InRange(wall, 3 - 2 * Frame, 3 + Frame);
        AssertNoRunAheadWhileWaiting(clock);
        Assert.Equal("ConnectingToServer", root.GetProperty("connectionState").GetString());
        Assert.False(root.GetProperty("isBot").GetBoolean());
    }

    // Over each stretch of frames that waited on the server, game time gained no more than the wall clock did, but for
    // the one frame that runs as soon as the answer is in.
    private static void AssertNoRunAheadWhileWaiting(ManualHostClock clock)
    {
        var samples = clock.WaitSamples;
        Assert.NotEmpty(samples);
        var first = samples[0];
        for (var i = 1; i < samples.Count; i++)
        {
            if (samples[i].Frame != samples[i - 1].Frame + 1)
                first = samples[i];
            var gained = samples[i].GameTime - first.GameTime;
            var passed = samples[i].Wall - first.Wall;
            Assert.True(gained <= passed + Frame + 1e-9, $"game time gained {gained} s in {passed} s of waiting");
        }
    }

    private (JsonElement Root, ManualHostClock Clock) RunAloneInARoom(double latency, double quitAfter)
    {
        var report = Path.Combine(dir, $"late-{latency}.json");
        var options = new LaunchOptions { Headless = true, Fast = true, QuitAfter = quitAfter, Report = report, Seed = 11, Scene = "GamePlayScene" };
        using var service = new InMemoryRoomService();
        var clock = new ManualHostClock();
        var link = new LateUplink(new InMemoryUplink(service.Service), clock, TimeSpan.FromSeconds(latency));
        clock.Link = link;
        var session = GameSession.Create(options, new InMemorySettingsStore(), out _,
            _ => new RoomClient(link, new RoomClientOptions { SendInterval = TimeSpan.Zero, Time = clock }, sendsOnDispatch: true), clock)!;
        clock.Runtime = session.Runtime;

        Assert.Equal(ExitCodes.Ok, new HeadlessRunner(session, clock).Run());

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        return (json.RootElement.Clone(), clock);
    }

    /// <summary>A wall clock that moves only when the host waits; a wait ends early when the late link's next answer
    /// falls due inside it, which then arrives.</summary>
    private sealed class ManualHostClock : TimeProvider, IHostClock
    {
        private long ticks;

        public LateUplink? Link { get; set; }

        public GameRuntime? Runtime { get; set; }

        /// <summary>Frame number, game time and wall seconds at each wait of the host.</summary>
        public List<(long Frame, double GameTime, double Wall)> WaitSamples { get; } = [];

        public TimeSpan Elapsed => TimeSpan.FromTicks(ticks);

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public bool Wait(TimeSpan timeout, RoomClient? wakeOn)
        {
            if (Runtime is not null)
                WaitSamples.Add((Runtime.Time.FrameCount, Runtime.Time.Time, Elapsed.TotalSeconds));
            var until = ticks + Math.Max(0, timeout.Ticks);
            if (wakeOn is not null && Link?.NextDue is { } due && due <= until)
            {
                ticks = Math.Max(ticks, due);
                Link.ReleaseDue(ticks);
                return true;
            }

            ticks = until;
            Link?.ReleaseDue(ticks);
            return false;
        }
    }

    /// <summary>An in-memory link whose every answer reaches the client <c>latency</c> after the server gave it.</summary>
    private sealed class LateUplink(InMemoryUplink inner, ManualHostClock clock, TimeSpan latency) : IRoomUplink, IUplinkReceiver
    {
        private readonly Queue<(long Due, Action<IUplinkReceiver> Deliver)> held = new();
        private IUplinkReceiver? receiver;

        public long? NextDue => held.TryPeek(out var next) ? next.Due : null;

        public void ReleaseDue(long now)
        {
            while (held.TryPeek(out var next) && next.Due <= now)
                held.Dequeue().Deliver(receiver!);
        }

        public Task OpenAsync(string version, IUplinkReceiver receiver)
        {
            this.receiver = receiver;
            return inner.OpenAsync(version, this);
        }

        public Task SendAsync(ClientBatch batch) => inner.SendAsync(batch);

        public Task CloseAsync() => inner.CloseAsync();

        public ValueTask DisposeAsync() => inner.DisposeAsync();

        void IUplinkReceiver.OnBatch(ServerBatch batch) => Hold(r => r.OnBatch(batch));

        void IUplinkReceiver.OnMessage(ServerMessage message) => Hold(r => r.OnMessage(message));

        void IUplinkReceiver.OnClosed(Game.Platform.RoomDisconnectCause cause) => Hold(r => r.OnClosed(cause));

        private void Hold(Action<IUplinkReceiver> deliver) => held.Enqueue((clock.GetTimestamp() + latency.Ticks, deliver));
    }
}
