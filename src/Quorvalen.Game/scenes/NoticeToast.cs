using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// A short message in a pill near the bottom of the window, over every scene and ad, for a few seconds, with the
/// notice sound. It takes no presses. Messages come from the engine's <see cref="NoticeQueue"/> (posted from any
/// thread) or from <see cref="Show"/>; a new one replaces the one on screen. Hidden, it costs nothing per frame.
/// </summary>
public sealed class NoticeToast : Component
{
    /// <summary>Seconds a message stays, the last of them fading.</summary>
    public const float ShowSeconds = 3.2f;
    private const float FadeSeconds = 0.4f;

    // Over the house ads' layer, so that no ad hides a message.
    private const int CanvasOrder = 110;
    private static readonly Vector2 ToastSize = new(620, 54);

    // Above the banner along the bottom.
    private static readonly Vector2 ToastPosition = new(0, 84);

    private UIImage pill = null!;
    private UIText text = null!;
    private float shownFor;

    /// <summary>The message on screen, or null when none is.</summary>
    public string? Current => GameObject.ActiveSelf ? text.Text : null;

    /// <summary>Shows the engine's notices from now on, each as it is handed out.</summary>
    public static void Listen(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        NoticeQueue.For(runtime).Shown += message => Show(runtime, message);
    }

    /// <summary>Shows <paramref name="message"/> now (main thread), making the layer on first use.</summary>
    public static NoticeToast Show(GameRuntime runtime, string message)
    {
        var toast = runtime.Services.Get<NoticeToast>() is { GameObject.IsDestroyed: false } kept ? kept : Create(runtime);
        toast.Present(message);
        GameAudio.Play(runtime, GameSound.Notice);
        runtime.Log.Info("Notice: " + message);
        return toast;
    }

    protected override void Update()
    {
        shownFor += Runtime.Time.UnscaledDeltaTime;
        var left = ShowSeconds - shownFor;
        if (left <= 0)
        {
            GameObject.SetActive(false);
            return;
        }

        var alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        pill.Color = Color4.White.WithAlpha(alpha);
        text.Color = Theme.Text.WithAlpha(alpha);
    }

    private void Present(string message)
    {
        text.Text = message;
        pill.Color = Color4.White;
        text.Color = Theme.Text;
        shownFor = 0;
        GameObject.SetActive(true);
    }

    private static NoticeToast Create(GameRuntime runtime)
    {
        var root = new GameObject(runtime, "NoticeToastCanvas");
        root.AddComponent(new Canvas { SortOrder = CanvasOrder });
        var o = UiKit.Element(root, "NoticeToast", new Vector2(0.5f, 0f), ToastPosition, ToastSize, new Vector2(0.5f, 0f));
        var toast = o.AddComponent<NoticeToast>();
        toast.pill = UiKit.Image(o, UiKit.Pill("notice-toast", Color4.FromHex(0x101827, 0.96f), ToastSize, 0.5f, Theme.Accent.WithAlpha(0.8f), 0.05f), Color4.White);
        toast.text = UiKit.StretchedText(o, "Text", "", 20, Theme.Text, TextAlign.Center, left: 24, right: 24);
        o.SetActive(false);
        root.SurviveSceneChanges();
        runtime.Services.Set(toast);
        return toast;
    }
}
