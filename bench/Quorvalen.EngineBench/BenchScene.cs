using System.Numerics;

namespace Quorvalen.EngineBench;

/// <summary>
/// At 300 objects: two boards of 49 cells, 52 body squares lying on cells (so every physics step reports
/// contacts), 140 pulsing decorations with sequences, and a small interface. Larger scenes keep those shares:
/// two boards and 140 decorations more per 300 objects.
/// </summary>
public sealed class BenchScene(int objectCount = BenchScene.GameObjectCount) : ISceneBuilder
{
    /// <summary>Objects in a match scene of the game.</summary>
    public const int GameObjectCount = 300;

    private const int ObjectsPerBoard = 1 + 49 + 5 + 26;

    public int ObjectCount => objectCount;

    private static readonly Sprite Cell = new() { Name = "cell", Shape = SpriteShape.RoundedRectangle };
    private static readonly Sprite Square = new() { Name = "square", Fill = Color4.FromHex(0x3FA7D6) };
    private static readonly Sprite Dot = new() { Name = "dot", Shape = SpriteShape.Circle, Size = new Vector2(0.3f) };

    public string SceneName => "Bench";

    public List<ContactCounter> Counters { get; } = [];

    public void Build(GameRuntime runtime, Scene scene)
    {
        Counters.Clear();
        var boards = Math.Max(2, (int)Math.Round(2.0 * objectCount / GameObjectCount));
        for (var b = 0; b < boards; b++)
        {
            // The first two sit where a match puts them; the others in rows above, a board apart.
            var at = b < 2 ? new Vector3(b == 0 ? -8 : 1, -3, 0) : new Vector3(-8 + (b - 2) % 4 * 9, 6 + (b - 2) / 4 * 9, 0);
            var board = new GameObject(runtime, $"Board{b}") { LocalPosition = at };
            for (var id = 0; id < 49; id++)
            {
                var cell = new GameObject(id.ToString(System.Globalization.CultureInfo.InvariantCulture), board)
                {
                    Tag = "Table",
                    LocalPosition = new Vector3(id % 7, id / 7, 0),
                };
                cell.AddComponent(new SpriteRenderer { Sprite = Cell });
                cell.AddComponent(new BoxCollider2D { Size = new Vector2(0.9f) });
            }

            // Four pieces of 6, 6, 5 and 6 squares plus one of 3: 26 squares on each board, each on its own cell.
            int[] sizes = [6, 6, 5, 6, 3];
            var next = 0;
            for (var p = 0; p < sizes.Length; p++)
            {
                var piece = new GameObject($"piece{p}", board) { LocalPosition = Vector3.Zero };
                if (p == 0)
                    piece.AddComponent<PieceShuttle>();
                for (var s = 0; s < sizes[p]; s++, next++)
                {
                    var square = new GameObject($"sq{s}", piece) { LocalPosition = new Vector3(next % 7, next / 7, 0) };
                    square.AddComponent(new SpriteRenderer { Sprite = Square, SortingOrder = 2 });
                    square.AddComponent<Rigidbody2D>();
                    square.AddComponent(new BoxCollider2D { Size = new Vector2(0.9f) });
                    Counters.Add(square.AddComponent<ContactCounter>());
                }
            }
        }

        var canvas = new GameObject(runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 4; i++)
        {
            var label = new GameObject($"label{i}", canvas);
            label.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 1f), new Vector2(0, -40 - i * 40), new Vector2(400, 36));
            label.AddComponent(new UIText { Text = "Turn of the player" });
        }

        var button = new GameObject("button", canvas);
        button.AddComponent<RectTransform>().Anchor(new Vector2(1f, 0f), new Vector2(-20, 20), new Vector2(160, 60));
        button.AddComponent<UIImage>();
        button.AddComponent<UIButton>();

        var made = boards * ObjectsPerBoard + 1 + 5;
        for (var i = 0; made < ObjectCount; i++, made++)
        {
            var deco = new GameObject(runtime, $"deco{i}") { LocalPosition = new Vector3(-9 + i % 20, 4 + i / 20 * 0.1f, 0) };
            deco.AddComponent(new SpriteRenderer { Sprite = Dot, SortingOrder = 1 });
            deco.AddComponent<PulsingSprite>();
        }
    }
}
