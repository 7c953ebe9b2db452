using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>
/// The how-to-play guide: a few illustrated pages over the scene, turned with BACK and NEXT (Enter presses NEXT),
/// closed by its cross, by GOT IT on the last page, or by <see cref="TakeEscape"/>. Any scene can hold one
/// (<c>HowToPlayBuilder.Build</c>); the menu's button shows it whenever asked, and a scene that wants it once per
/// profile calls <see cref="ShowIfFirstTime"/>. Showing it marks it seen in the profile.
/// </summary>
public sealed class HowToPlayGuide : Component
{
    /// <summary>The pages, in order; set by the builder.</summary>
    public readonly List<GameObject> pages = [];

    /// <summary>The page markers under the pages, one per page; set by the builder.</summary>
    public readonly List<UIImage> dots = [];

    public UIButton? backButton;
    public UIButton? nextButton;
    public UIText? nextLabel;

    /// <summary>The label of NEXT on the last page.</summary>
    public const string LastPageLabel = "GOT IT";
    public const string NextLabel = "NEXT";

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    public int PageCount => pages.Count;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Runs when the guide closes, however it was closed (a match waiting for it can go on then).</summary>
    public event Action? Closed;

    /// <summary>Shows the first page and marks the guide seen in the engine's profile.</summary>
    public void Show()
    {
        Page = 0;
        ShowPage();
        GameObject.SetActive(true);
        PlayerProfile.Of(Runtime).GuideSeen = true;
    }

    /// <summary>Shows the guide if <paramref name="profile"/> has not seen it yet, and marks it seen; true when shown.</summary>
    public bool ShowIfFirstTime(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.GuideSeen)
            return false;
        Show();
        profile.GuideSeen = true;
        return true;
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>For a scene's back key: closes the guide if it is open; true when it was.</summary>
    public bool TakeEscape()
    {
        if (!IsOpen)
            return false;
        Close();
        return true;
    }

    /// <summary>The next page, or closes the guide from the last one.</summary>
    public void Next()
    {
        if (Page >= pages.Count - 1)
        {
            Close();
            return;
        }

        Page++;
        ShowPage();
    }

    public void Previous()
    {
        if (Page == 0)
            return;
        Page--;
        ShowPage();
    }

    private void ShowPage()
    {
        for (var i = 0; i < pages.Count; i++)
            pages[i].SetActive(i == Page);
        for (var i = 0; i < dots.Count; i++)
            dots[i].Color = i == Page ? Color4.White : Color4.White.WithAlpha(0.3f);
        if (backButton is not null)
            backButton.Interactable = Page > 0;
        if (nextLabel is not null)
            nextLabel.Text = Page >= pages.Count - 1 ? LastPageLabel : NextLabel;
    }
}
