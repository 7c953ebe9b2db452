using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    /// <summary>Appends distinct values from 0 to <paramref name="size"/> − 1 to <paramref name="listHandle"/> in the order drawn, until it holds <paramref name="size"/> entries, and returns that same list.</summary>
    public List<int> ReturnUniqueID(int size, List<int> listHandle)
    {
        listHandle.AddRange(PieceSetDraw.DistinctValues(size, listHandle, new RulesRandom(Runtime.Random)));
        return listHandle;
    }

    /// <summary>Handler of "AddItemListIDColor": appends a colour id and shares the list with the match controller.</summary>
    public void AddItemListIDColor(int item)
    {
        listIDColorBlock.Add(item);
        Runtime.Instances.Get<GameManager>()?.Pieces.ShareColours(listIDColorBlock);
    }

    /// <summary>Handler of "AddItemListTypeBlock": appends a shape variant and shares the list with the match controller.</summary>
    public void AddItemListTypeBlock(int item)
    {
        listTypeBlock.Add(item);
        Runtime.Instances.Get<GameManager>()?.Pieces.ShareVariants(listTypeBlock);
    }

    /// <summary>Sends "AddItemListIDColor" to the other player.</summary>
    public void AddItemListIDColor_RPC(int item) => networkView?.Send(RemoteCalls.AddItemListIDColor, item);

    /// <summary>Sends "AddItemListTypeBlock" to the other player.</summary>
    public void AddItemListTypeBlock_RPC(int item) => networkView?.Send(RemoteCalls.AddItemListTypeBlock, item);

    // The master client draws the piece set when it enters its room, then creates and places its pieces.
    private void OnJoinedRoom()
    {
        // A refereed room's piece set is the service's to draw.
        if (roomClient is { IsMasterClient: true } && Runtime.Services.Get<IRefereedSeat>() is not { IsRefereed: true })
            DrawOwnPieceSet();
    }

    /// <summary>
    /// Draws the piece set, shares it with the match controller, and creates and places the pieces: what the master
    /// client does on entering its room, and a search that runs on this device with no room does at its start. Once
    /// the board has pieces, nothing.
    /// </summary>
    public void DrawOwnPieceSet()
    {
        if (isBot || hasPieces)
            return;
        var gm = Runtime.Instances.Get<GameManager>();
        var rm = Runtime.Instances.Get<ResourceManager>();
        if (gm is null || rm is null)
        {
            Runtime.Log.Error("The match controller or the piece catalogue is missing: no piece set drawn.");
            return;
        }

        listIDColorBlock = ReturnUniqueID(BoardModel.PieceCount, listIDColorBlock);
        gm.Pieces.ShareColours(listIDColorBlock);
        Span<int> variantCounts = stackalloc int[BoardModel.PieceCount];
        for (var k = 0; k < BoardModel.PieceCount; k++)
            variantCounts[k] = TemplatesFor(rm, k).Count;
        listTypeBlock.AddRange(PieceSetDraw.DrawVariants(variantCounts, new RulesRandom(Runtime.Random)));
        gm.Pieces.ShareVariants(listTypeBlock);

        CreatePieces();
        StartPlacement();
    }

    // Master: sends the piece set once a second player is in. Other client: builds once it has arrived.
    private void SharePieceSet()
    {
        if (roomClient is null)
            return;
        if (Runtime.Instances.Get<GameManager>() is { isRefereed: true })
        {
            // Both devices build from the set the service told them, whichever seat they hold.
            if (onceTime2 && !hasPieces && listIDColorBlock.Count >= BoardModel.PieceCount && listTypeBlock.Count >= BoardModel.PieceCount)
            {
                CreatePieces();
                StartPlacement();
                onceTime2 = false;
            }

            return;
        }

        if (roomClient.IsMasterClient)
        {
            if (!onceTime1 || roomClient.Players.Count < 2 || Runtime.Instances.Get<GameManager>() is { isBot: true })
                return;
            roomClient.CloseRoom();
            foreach (var colour in listIDColorBlock)
                AddItemListIDColor_RPC(colour);
            foreach (var variant in listTypeBlock)
                AddItemListTypeBlock_RPC(variant);
            onceTime1 = false;
        }
        // Outside a room the client is nobody's master: a master whose server went away must not read as the other
        // device and build a second set over its accepted layout.
        else if (onceTime2 && !hasPieces && roomClient.InRoom && listIDColorBlock.Count >= BoardModel.PieceCount && listTypeBlock.Count >= BoardModel.PieceCount)
        {
            CreatePieces();
            StartPlacement();
            onceTime2 = false;
        }
    }
}
