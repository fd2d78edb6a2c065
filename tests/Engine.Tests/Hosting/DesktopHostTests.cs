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

    private static void Push(SDL_EventType type)
    {
        SDL_Event ev = default;
        ev.type = (uint)type;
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
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_RESTORED);
                                    break;
                                case 9:
                                    Assert.True(host.Runtime.Screenshot(shot));
                                    Push(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED);
                                    break;
                            }
                        };
                    });
                    go.transform.TweenScale(2f, 10f);
                });
                Assert.Equal(0, host.Run("S"));
                Assert.True(host.FramesDrawn >= 2);
                journal.Add("-- disposing");
            }
            var events = journal.Where(j => !j.Contains("Update") && !j.Contains("Awake") && !j.Contains("Start") && !j.Contains("OnEnable")).ToList();
            Assert.Equal(["w.Focus(False)", "w.Pause(True)", "w.Pause(False)", "w.Focus(True)", "w.Quit", "-- disposing", "w.OnDisable", "w.OnDestroy"], events);
            Assert.Single(lines, "Quit requested (window closed)");
            Assert.Equal((270, 480), renderer.Size);
            using var png = SKBitmap.Decode(shot);
            Assert.Equal(SKColors.Orange, png.GetPixel(10, 10));
        }
        finally
        {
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
            options.FirstFrameColor = colour == null ? null : Color.Parse(colour);
            using var host = new DesktopHost(options);

            SDL_Surface* shown = SDL_GetWindowSurface((SDL_Window*)host.WindowHandle);
            Assert.True(shown != null, SDL_GetError());
            byte r, g, b, a;
            Assert.True(SDL_ReadSurfacePixel(shown, 135, 240, &r, &g, &b, &a));

            Assert.Equal(colour ?? "#000000", $"#{r:X2}{g:X2}{b:X2}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
