using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>
/// The cross-promotion popup: one of the maker's other games, with a button to its store page. Each start
/// shows the stored row and moves the stored row on, skipping 18.
/// </summary>
public sealed class PopupAdsGame : Component
{
    /// <summary>The row shown on a fresh install and for a stored row outside the table.</summary>
    public const int FirstRow = 19;

    private const int SkippedRow = 18;

    public UIImage? coverImage;

    /// <summary>The emblem laid over the cover; its picture comes from <see cref="listCoverEmblem"/>.</summary>
    public UIImage? coverEmblem;
    public UIText? nameGameText;
    public List<Sprite> listCover = [];
    public List<Sprite> listCoverEmblem = [];
    public List<string> listNameGame = [];
    public UIButton? buttonLinkToGooglePlay;

    /// <summary>The row shown at the latest start, or -1 before.</summary>
    public int ShownRow { get; private set; } = -1;

    // The wrapper holds no values, only the store, so keeping it saves a new one every frame.
    private PlayerProfile? profile;

    private PlayerProfile Profile => profile ??= PlayerProfile.Of(Runtime);

    protected override void Start()
    {
        var p = Profile;
        if (!p.FirstIDGamePopupAds)
        {
            p.IDGamePopupAds = FirstRow;
            p.FirstIDGamePopupAds = true;
        }

        var i = p.IDGamePopupAds;
        if (i is < 0 or >= StoreLinks.Count)
        {
            Runtime.Log.Warning($"Stored popup row {i} is outside the table; showing row {FirstRow}.");
            i = FirstRow;
        }

        ShownRow = i;
        if (coverImage is not null && i < listCover.Count)
            coverImage.Sprite = listCover[i];
        if (coverEmblem is not null && i < listCoverEmblem.Count)
            coverEmblem.Sprite = listCoverEmblem[i];
        if (nameGameText is not null && i < listNameGame.Count)
            nameGameText.Text = listNameGame[i];
        if (buttonLinkToGooglePlay is not null)
        {
            buttonLinkToGooglePlay.RemoveAllListeners();
            var row = i;
            buttonLinkToGooglePlay.AddListener(() => LinkToGooglePlay(row));
        }

        p.IDGamePopupAds = NextRow(i);
    }

    /// <summary>The row stored after showing <paramref name="shown"/>: the next one, skipping 18, back to 0 after 19.</summary>
    public static int NextRow(int shown)
    {
        var next = shown + 1;
        if (next == SkippedRow)
            next++;
        return next >= StoreLinks.Count ? 0 : next;
    }

    /// <summary>Opens row <paramref name="idGame"/> of the store link table; other values do nothing.</summary>
    public void LinkToGooglePlay(int idGame)
    {
        if (StoreLinks.Link(idGame) is { } link)
            Runtime.OpenUrl(link);
    }
}
