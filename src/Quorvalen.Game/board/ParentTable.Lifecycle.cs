/*
 * Connects the board to its surroundings and fills its cell list. Awake binds each remote call to
 * its handler and listens for the room being joined, which is where a master's player board gets
 * its pieces. Start collects the cells, and a bot board on the master client then creates its
 * pieces and begins placing them itself, because the join handler ignores bot boards.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    private NetworkView? networkView;
    private IRoomClient? roomClient;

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

        roomClient = Runtime.Services.Get<IRoomClient>();
        if (roomClient is not null)
            roomClient.JoinedRoom += OnJoinedRoom;
    }

    protected override void Start()
    {
        listTable.Clear();
        foreach (var child in GameObject.Children)
        {
            // The position in this list serves as the cell id elsewhere, so child order matters;
            // children without a Table are skipped and take no id.
            if (child.GetComponent<Table>() is { } cell)
                listTable.Add(cell);
        }

        if (isBot && roomClient is { IsMasterClient: true } && GameManager.Instance is { } gm)
        {
            // The bot plays the very piece set of the player's board, shared by reference.
            listIDColorBlock = gm.listIDColorBlockEnemy;
            listTypeBlock = gm.listTypeBlockEnemy;
            // A corrected shape variant is written back into the shared list, so the match
            // controller sees it too.
            CreatePieces();
            holdRun = StartSequence(HandleHoldBlockInTable());
        }
    }

    protected override void OnDestroy()
    {
        // Undoes the subscription from Awake, so the room client no longer calls into a destroyed
        // board.
        if (roomClient is not null)
            roomClient.JoinedRoom -= OnJoinedRoom;
    }
}
