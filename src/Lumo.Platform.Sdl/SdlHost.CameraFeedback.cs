using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The camera's answer to a picture of the outfit, drawn over the documents: the canvas flashes and fades,
/// then the thumbnail slides in under the camera, or the camera shows crossed out, and goes again. It
/// moves with the frames' times; while it shows every frame is drawn, and once it has gone the screen is
/// still again.
/// </summary>
public sealed unsafe partial class SdlHost
{
    private const ulong NanosecondsPerSecond = 1_000_000_000;
    private const ulong FlashNanoseconds = (ulong)(CameraFeedback.FlashSeconds * NanosecondsPerSecond);
    private const ulong ShowNanoseconds = (ulong)(CameraFeedback.ShowSeconds * NanosecondsPerSecond);
    private const float FlashStrength = 0.85f;
    private const float ComeSeconds = 0.3f;
    private const float GoSeconds = 0.3f;
    private const float PopSeconds = 0.18f;

    // How far the thumbnail slides down into its place, and rises as it goes, in canvas units.
    private const float SlideIn = 56f;
    private const float RiseOut = 16f;

    private int cameraVersionSeen;
    private int picturesTakenSeen;
    private ulong? flashFrom;
    private CameraOutcome? outcomeShown;
    private SdlTexture? outcomeTexture;
    private ulong outcomeFrom;
    private bool cameraFeedbackOnScreen;

    /// <summary>
    /// For tests: the time of the frame, in nanoseconds, that the camera's feedback moves by, in place of
    /// SDL's clock at the frame's start.
    /// </summary>
    public Func<ulong>? FeedbackClock { get; set; }

    private ulong FeedbackNow => FeedbackClock is { } clock ? clock() : frameStart;

    /// <summary>
    /// Takes in the feedback's changes and says whether this frame must be drawn for it: while it shows, and
    /// once more to take the last of it off the screen.
    /// </summary>
    private bool CameraFeedbackDue(GameWorld game)
    {
        var now = FeedbackNow;
        NoteCameraFeedback(game.CameraFeedback, now);
        if (outcomeTexture is { } texture && now - outcomeFrom >= ShowNanoseconds)
        {
            SDL_DestroyTexture(texture.Handle);
            outcomeTexture = null;
        }

        return cameraFeedbackOnScreen || outcomeTexture is not null || (flashFrom is { } from && now - from < FlashNanoseconds);
    }

    /// <summary>A new picture flashes from now; a new outcome gets its texture (the one piece of picture work here) and shows from now.</summary>
    private void NoteCameraFeedback(CameraFeedback feedback, ulong now)
    {
        if (feedback.Version == cameraVersionSeen)
        {
            return;
        }

        cameraVersionSeen = feedback.Version;
        if (feedback.PicturesTaken != picturesTakenSeen)
        {
            picturesTakenSeen = feedback.PicturesTaken;
            flashFrom = now;
        }

        if (!ReferenceEquals(feedback.Outcome, outcomeShown) && feedback.Outcome is { } outcome && picturesFrom is { } assets)
        {
            outcomeShown = outcome;
            if (outcomeTexture is { } old)
            {
                SDL_DestroyTexture(old.Handle);
            }

            outcomeTexture = new SdlTextures(renderer, assets).Create(outcome.Picture);
            outcomeFrom = now;
        }
    }

    /// <summary>Draws the flash and the outcome as they are at this frame's time.</summary>
    private void DrawCameraFeedback(GameWorld game)
    {
        var now = FeedbackNow;
        NoteCameraFeedback(game.CameraFeedback, now);
        var letterbox = Letterbox.For(pixelWidth, pixelHeight);
        var drawn = false;
        if (flashFrom is { } from && now - from < FlashNanoseconds)
        {
            var left = 1f - ((now - from) / (float)FlashNanoseconds);
            var canvas = letterbox.ToWindow(new RectF(0f, 0f, UiDocument.CanvasWidth, UiDocument.CanvasHeight));
            var rect = new SDL_FRect { x = canvas.X, y = canvas.Y, w = canvas.W, h = canvas.H };
            SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetRenderDrawColorFloat(renderer, 1f, 0.98f, 0.95f, FlashStrength * left * left);
            SDL_RenderFillRect(renderer, &rect);
            SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
            drawn = true;
        }

        if (outcomeTexture is { } texture && outcomeShown is { } outcome && now - outcomeFrom < ShowNanoseconds)
        {
            var seconds = (now - outcomeFrom) / (float)NanosecondsPerSecond;
            var place = outcome.Place;
            float opacity;
            if (outcome.Saved)
            {
                // Slides down out of the camera, rests, and fades as it rises a little.
                var come = EaseOut(seconds / ComeSeconds);
                var go = EaseOut(((float)CameraFeedback.ShowSeconds - seconds) / GoSeconds);
                opacity = MathF.Min(come, go);
                place = place with { Y = place.Y - ((1f - come) * SlideIn) - ((1f - go) * RiseOut) };
            }
            else
            {
                // Lands on the camera with a small pop, stays, and fades.
                var come = EaseOut(seconds / PopSeconds);
                var go = EaseOut(((float)CameraFeedback.ShowSeconds - seconds) / GoSeconds);
                opacity = MathF.Min(come, go);
                var grow = 1f + (0.3f * (1f - come));
                place = new RectF(place.X - (place.W * (grow - 1f) / 2f), place.Y - (place.H * (grow - 1f) / 2f), place.W * grow, place.H * grow);
            }

            var box = letterbox.ToWindow(place);
            var destination = new SDL_FRect { x = box.X, y = box.Y, w = box.W, h = box.H };

            // Premultiplied: the colour fades with the alpha.
            SDL_SetTextureColorModFloat(texture.Handle, opacity, opacity, opacity);
            SDL_SetTextureAlphaModFloat(texture.Handle, opacity);
            var source = texture.Source;
            SDL_RenderTexture(renderer, texture.Handle, &source, &destination);
            drawn = true;
        }

        cameraFeedbackOnScreen = drawn;
    }

    /// <summary>0 to 1, fast at first and gently at the end; clamped outside.</summary>
    private static float EaseOut(float t)
    {
        var left = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - (left * left * left);
    }
}
