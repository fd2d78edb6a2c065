/*
 * Runs the desktop host on SDL's offscreen video driver and checks window events, the colour shown
 * at start and partial redraws. Each test gives the host its own temporary data folder and deletes
 * it at the end. Two of them register a scene whose recorder acts on chosen frame numbers, and a
 * pushed close request ends the blocking Run. What the recorder gathers in lists is compared after
 * Run has returned.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tests.Core;
using Engine.Timing;
using Engine.Tweening;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Engine.Tests.Hosting;

[Collection("Engine")]
public unsafe class DesktopHostTests
{
    private sealed class CountingRenderer : IFrameRenderer
    {
        public int Draws;
        public (int W, int H) Size;

        public bool NeedsRedraw => false;

        public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
        {
            Draws++;
            Size = (pixelWidth, pixelHeight);
            canvas.Clear(SKColors.Orange);
        }
    }

    /// <summary>Fills its part of the surface with one colour; from the first frame on it names only <see cref="Part"/> as changed.</summary>
    private sealed class PaintingRenderer : IFrameRenderer
    {
        public SKColor Colour = SKColors.Orange;
        public SKRectI? Part;

        public bool NeedsRedraw => true;

        /// <summary>
        /// A null Part or a request for the whole surface gives the full size. Otherwise Part is
        /// returned unchanged, in pixels, with its right and bottom edges exclusive.
        /// </summary>
        public SKRectI Damage(int pixelWidth, int pixelHeight, bool wholeSurface) =>
            wholeSurface || Part == null ? new SKRectI(0, 0, pixelWidth, pixelHeight) : Part.Value;

        /// <summary>
        /// Clears without setting a clip of its own, so pixels outside Part survive only if the
        /// host confines the drawing or the presenting to that part.
        /// </summary>
        public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight) => canvas.Clear(Colour);
    }

    private static void Push(SDL_EventType type)
    {
        SDL_Event ev = default;
        ev.type = (uint)type;
        // SDL copies the event into its queue, so passing the address of a local is enough.
        SDL_PushEvent(&ev);
    }

    [Fact]
    public void WindowEventsBecomeAppEventsInOrderAndClosingSendsQuittingOnceBeforeTeardown()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-desktop-" + Guid.NewGuid().ToString("N"));
        Log.WriteToStderr = false;
        var lines = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            // The lock keeps the list intact should messages arrive from several threads.
            lock (lines)
            {
                lines.Add(message);
            }
        }
        Log.MessageLogged += OnLog;
        var journal = new List<string>();
        var renderer = new CountingRenderer();
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            // The host is disposed inside the try block, so that its teardown has written to the
            // journal before the entries are compared and before the data folder is deleted.
            using (var host = new DesktopHost(new EngineOptions { DataDir = dir, VideoDriver = "offscreen", Width = 270, Height = 480 }))
            {
                host.Runtime.Renderer = renderer;
                SceneLoader.Register("S", () =>
                {
                    var go = new GameObject("w");
                    go.AddComponent<Recorder>(r =>
                    {
                        r.Journal = journal;
                        r.On = (_, what) =>
                        {
                            // Without this filter, other callbacks in the same frame would run the
                            // switch too and push the events again.
                            if (what != "Update")
                            {
                                return;
                            }
                            switch (Time.frameCount)
                            {
                                case 3:
                                    // What a window manager sends for minimise and restore.
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST);
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED);
                                    break;
                                case 6:
                                    // Focus is pushed before the restore here, yet the journal
                                    // must show Pause(False) before Focus(True). The order of
                                    // resuming therefore does not simply follow the queue.
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_RESTORED);
                                    break;
                                case 9:
                                    // Taken before the close request, while the host is still
                                    // running; the file is decoded only after the host is gone.
                                    Assert.True(host.Runtime.Screenshot(shot));
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED);
                                    break;
                            }
                        };
                    });
                    // A running tween gives the frames something to change, since the renderer
                    // itself never asks for a redraw.
                    go.transform.TweenScale(2f, 10f);
                });
                Assert.Equal(0, host.Run("S"));
                Assert.True(host.FramesDrawn >= 2);
                // This marker splits the journal: Quit must come before it, while OnDisable and
                // OnDestroy must come from disposing the host.
                journal.Add("-- disposing");
            }
            // Start-up and per-frame entries are dropped by substring, because their number
            // depends on how many frames ran.
            var events = journal.Where(j => !j.Contains("Update") && !j.Contains("Awake") && !j.Contains("Start") && !j.Contains("OnEnable")).ToList();
            Assert.Equal(["w.Focus(False)", "w.Pause(True)", "w.Pause(False)", "w.Focus(True)", "w.Quit", "-- disposing", "w.OnDisable", "w.OnDestroy"], events);
            // Other log lines may be present; this form demands exactly one entry equal to the
            // text.
            Assert.Single(lines, "Quit requested (window closed)");
            Assert.Equal((270, 480), renderer.Size);
            using var png = SKBitmap.Decode(shot);
            Assert.Equal(SKColors.Orange, png.GetPixel(10, 10));
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting messages from
            // later tests.
            Log.MessageLogged -= OnLog;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("#FFF3F1")]
    [InlineData(null)]
    public void TheWindowShowsTheFirstFrameColourBeforeAnySceneIsBuilt(string? colour)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-desktop-" + Guid.NewGuid().ToString("N"));
        Log.WriteToStderr = false;
        try
        {
            var options = new EngineOptions { DataDir = dir, VideoDriver = "offscreen", Width = 270, Height = 480 };
            // Must be set before the host is constructed, because Run is never called here and the
            // colour has to be visible from construction alone.
            options.FirstFrameColor = colour == null ? null : Color.Parse(colour);
            using var host = new DesktopHost(options);

            SDL_Surface* shown = SDL_GetWindowSurface((SDL_Window*)host.WindowHandle);
            Assert.True(shown != null, SDL_GetError());
            byte r, g, b, a;
            // The point (135, 240) is the centre of the 270 by 480 window.
            Assert.True(SDL_ReadSurfacePixel(shown, 135, 240, &r, &g, &b, &a));

            // X2 writes two uppercase hex digits per channel, so the bytes FF, F3, F1 compare
            // equal to the input text. With no colour given, black is expected.
            Assert.Equal(colour ?? "#000000", $"#{r:X2}{g:X2}{b:X2}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheWindowKeepsWhatWasDrawnAndShowsOnlyTheChangedPartAnew()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-desktop-" + Guid.NewGuid().ToString("N"));
        Log.WriteToStderr = false;
        var seen = new List<string>();
        try
        {
            using var host = new DesktopHost(new EngineOptions { DataDir = dir, VideoDriver = "offscreen", Width = 270, Height = 480 });
            var renderer = new PaintingRenderer();
            host.Runtime.Renderer = renderer;
            // Fetches the window surface on each call instead of keeping a pointer that SDL may
            // invalidate. A failed read returns the error text, which then shows up in the list
            // comparison.
            string Pixel(int x, int y)
            {
                SDL_Surface* shown = SDL_GetWindowSurface((SDL_Window*)host.WindowHandle);
                byte r, g, b, a;
                return SDL_ReadSurfacePixel(shown, x, y, &r, &g, &b, &a) ? $"#{r:X2}{g:X2}{b:X2}" : "unreadable: " + SDL_GetError();
            }
            SceneLoader.Register("S", () =>
            {
                new GameObject("w").AddComponent<Recorder>(r => r.On = (_, what) =>
                {
                    if (what != "Update")
                    {
                        return;
                    }
                    switch (Time.frameCount)
                    {
                        case 3:
                            // Read before the colour changes, so both corners show what earlier
                            // frames drew: orange, which is #FFA500.
                            seen.Add("whole " + Pixel(10, 10) + " " + Pixel(260, 470));
                            renderer.Colour = new SKColor(0x2B, 0x6C, 0xB0);
                            // Covers x from 0 to 134, the left half of the window: (10, 10) lies
                            // inside it and (260, 470) outside.
                            renderer.Part = new SKRectI(0, 0, 135, 480);
                            break;
                        case 6:
                            // By now frames with the new colour have been drawn. The left point
                            // must have turned blue while the right one keeps the orange of the
                            // earlier full frame.
                            seen.Add("left part " + Pixel(10, 10) + " " + Pixel(260, 470));
                            Push(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED);
                            break;
                    }
                });
            });
            Assert.Equal(0, host.Run("S"));
            Assert.Equal(["whole #FFA500 #FFA500", "left part #2B6CB0 #FFA500"], seen);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
