using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Board;

/// <summary>A board of 49 cells and six pieces: the player's own board, or the hidden bot board.</summary>
public sealed partial class ParentTable : Component
{
    /// <summary>The support board shown during the player's own turn.</summary>
    public GameObject? supportTable;

    /// <summary>Copies of the six pieces shown on the support board, in piece order.</summary>
    public List<GameObject> listBlockSupport = [];

    /// <summary>The board's cells in child order; entry i is the cell with id i.</summary>
    public List<Table> listTable = [];

    /// <summary>Colour id of piece k at index k.</summary>
    public List<int> listIDColorBlock = [];

    /// <summary>Shape variant of piece k at index k.</summary>
    public List<int> listTypeBlock = [];

    public GameObject? block2;
    public GameObject? block3;
    public GameObject? block4;
    public GameObject? block5;
    public GameObject? block61;
    public GameObject? block62;

    /// <summary>The board's layout is complete and valid.</summary>
    public bool isFinishHoldAllBlock;

    /// <summary>Placement-finished signals received from both players.</summary>
    public int countFisnishHoldAllBlock;

    /// <summary>The opponent's whole layout has arrived and its pieces are rebuilt on the opponent board.</summary>
    public bool HasOpponentLayout { get; private set; }

    /// <summary>Pieces placed so far in the current placement run.</summary>
    public int count;

    public bool onceTime1 = true;
    public bool onceTime2 = true;
    public bool onceTime3 = true;

    /// <summary>The running placement sequence; empty when none runs.</summary>
    public SequenceHandle holdRun;

    /// <summary>This board is the bot board; set by the scene.</summary>
    public bool isBot;

    public bool onceTimeSupport = true;

    private NetworkView? networkView;
    private IRoomMembership? roomClient;

    /// <summary>The board's networking view, if it has one (the bot board does not).</summary>
    public NetworkView? View => networkView;

    protected override void Awake()
    {
        networkView = GetComponent<NetworkView>();
        if (networkView is not null)
        {
            networkView.On(RemoteCalls.AddItemListIDColor, a => AddItemListIDColor(a.GetInt(0)));
            networkView.On(RemoteCalls.AddItemListTypeBlock, a => AddItemListTypeBlock(a.GetInt(0)));
            networkView.On(RemoteCalls.CountFinishHoldAllBlock, _ => CountFinishHoldAllBlock());
            networkView.On(RemoteCalls.HandleIDTableIDColorEnemy, a => HandleIDTableIDColorEnemy(a.GetInt(0), a.GetInt(1)));
            networkView.On(RemoteCalls.HandlePositionLeaderBlockEnemy, a => HandlePositionLeaderBlockEnemy(a.GetInt(0)));
            networkView.On(RemoteCalls.HandleEnemyTable, _ => HandleEnemyTable());
        }

        roomClient = Runtime.Services.Get<IRoomMembership>();
        if (roomClient is not null)
            roomClient.JoinedRoom += OnJoinedRoom;
    }

    protected override void Start()
    {
        listTable.Clear();
        foreach (var child in GameObject.Children)
        {
            if (child.GetComponent<Table>() is { } cell)
                listTable.Add(cell);
        }

        // The bot board starts when the bot's switch shows it, and places at once with the player's piece set, there
        // since the player's layout was accepted. It asks nothing of a room: a master flag that a lost connection took
        // away would never come back.
        if (isBot && Runtime.Instances.Get<GameManager>() is { } gm
            && gm.Pieces.listIDColorBlockEnemy.Count >= BoardModel.PieceCount && gm.Pieces.listTypeBlockEnemy.Count >= BoardModel.PieceCount)
        {
            // The bot plays the very piece set of the player's board, shared by reference.
            listIDColorBlock = gm.Pieces.listIDColorBlockEnemy;
            listTypeBlock = gm.Pieces.listTypeBlockEnemy;
            CreatePieces();
            StartPlacement();
        }
    }

    protected override void OnDestroy()
    {
        if (roomClient is not null)
            roomClient.JoinedRoom -= OnJoinedRoom;
    }

    /// <summary>Dims every square of the six pieces, in piece order and child order; the board runs the fades.</summary>
    public void HandleInvisibleAllBlock()
    {
        foreach (var square in AllSquares())
            Runtime.Sequences.Start(square.InvisibleFade, this);
    }
}
