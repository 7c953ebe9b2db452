using System.Diagnostics;
using System.Globalization;
using Quorvalen.BotBench;
using Quorvalen.Game.Rooms.InMemory;

// Whole matches of the autoplay player against the bot, headless on the manual clock (1/60 s frames, as --fast)
// in one process and on one thread: matches per second, game time over wall time, and for each bot level its share
// of wins against the autoplay player and the mean number of turns (both players' turns together). Match i plays
// level 1 + i mod 5 from the switch on, so every level gets the same number of matches. The matches go through
// the in-memory room service's client as the headless program's do; with --room-of-one they go through a room of
// one without any service, which shows what the game itself costs.
var matches = args.Length > 0 && args[0] != "--room-of-one" ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
const int Levels = 5;

using var service = new InMemoryRoomService();
BotMatchRun.Run(service, seed: 1_000_000, level: null); // warm-up, not counted
BotMatchRun.Run(null, seed: 1_000_001, level: null);

var roomOfOne = args.Contains("--room-of-one");
var results = new List<BotMatchResult>(matches);
var unfinished = 0;
var wall = Stopwatch.StartNew();
for (var i = 0; i < matches; i++)
{
    if (BotMatchRun.Run(roomOfOne ? null : service, seed: i + 1, level: 1 + (i % Levels)) is { } r)
        results.Add(r);
    else
        unfinished++;
}

wall.Stop();
var seconds = wall.Elapsed.TotalSeconds;
var gameSeconds = results.Sum(r => r.GameSeconds);
var frames = results.Sum(r => r.Frames);
Console.WriteLine(roomOfOne ? "room client: a room of one (no room service)" : "room client: the in-memory room service's client");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{results.Count} matches ended, {unfinished} unfinished, in {seconds:0.00} s of wall time on one thread"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"matches/s {results.Count / seconds:0.0}; game time / wall time {gameSeconds / seconds:0}x; mean match {gameSeconds / results.Count:0.0} s of game time ({frames / (double)results.Count:0} frames, {1e6 * seconds / frames:0.0} us per frame)"));
Console.WriteLine("level  matches  bot wins  mean turns  mean found by loser  mean game s");
for (var level = 1; level <= Levels; level++)
{
    var at = results.Where(r => r.Level == level).ToList();
    if (at.Count == 0)
        continue;
    var wins = at.Count(r => r.BotWon);
    var loserFound = at.Average(r => r.BotWon ? r.FoundByPlayer : r.FoundByBot);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{level,5}  {at.Count,7}  {100.0 * wins / at.Count,7:0.0}%  {at.Average(r => r.Turns),10:0.0}  {loserFound,19:0.0}  {at.Average(r => r.GameSeconds),11:0.0}"));
}
