using Quorvalen.Engine;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Menu;

/// <summary>The splash: the background flashes white to black, then brightens while the logo fades in; the menu follows.</summary>
public sealed class BackgroundLogo : Component
{
    /// <summary>Seconds of the white-to-black flash.</summary>
    public const float FlashSeconds = 0.25f;

    /// <summary>Seconds the background takes to brighten and the logo to appear after the flash.</summary>
    public const float FadeInSeconds = 1.5f;

    /// <summary>Seconds after which the menu is loaded.</summary>
    public const float SplashSeconds = 3.5f;

    public UIImage? background;
    public UIImage? logo;

    /// <summary>Graphics drawn as part of the logo (its title, its marks); they appear with it.</summary>
    public List<UIGraphic> logoParts = [];

    public float time;
    public float color;

    private readonly List<Color4> partColours = [];
    private bool menuAsked;

    protected override void Start()
    {
        foreach (var part in logoParts)
            partColours.Add(part.Color);
        Apply();
    }

    protected override void Update()
    {
        time += Runtime.Time.DeltaTime;
        Apply();
        if (time > SplashSeconds && !menuAsked)
        {
            menuAsked = true;
            Runtime.Scenes.Load(GameScenes.MainMenu);
        }
    }

    /// <summary>The grey level of the background at <paramref name="t"/> seconds, which is also the logo's opacity after the flash.</summary>
    public static float GreyAt(float t) =>
        t <= FlashSeconds ? MainMenuManager.Lerp(1f, 0f, 4f * t) : MainMenuManager.Lerp(0f, 1f, (t - FlashSeconds) / FadeInSeconds);

    private void Apply()
    {
        var g = GreyAt(time);
        var logoOpacity = time <= FlashSeconds ? 0f : g;
        if (background is not null)
            background.Color = new Color4(g, g, g, 1f);
        if (logo is not null)
            logo.Color = new Color4(1f, 1f, 1f, logoOpacity);
        for (var i = 0; i < logoParts.Count && i < partColours.Count; i++)
            logoParts[i].Color = partColours[i].WithAlpha(partColours[i].A * logoOpacity);
        color = g;
    }
}
