/*
 * Runs one measurement from start to end: it sets up SDL, a window, a renderer and an audio
 * stream, then warms up and measures in a single loop and prints the figures. CPU time and the
 * count of presented frames are sampled when the warm-up ends and subtracted at the finish, which
 * keeps start-up costs out. Run's thread does the drawing, with Skia writing into the locked
 * texture, while SDL calls OnAudio whenever the stream wants data. If SDL or the window fails, the
 * reason goes to standard error and the exit code is 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

// A bare SDL3 + Skia window drawn the way our desktop host draws (software renderer, one streaming
// texture of the window's pixel size), with an audio device open that plays silence (at the buffer
// size SDL_AUDIO_DEVICE_SAMPLE_FRAMES asks for, SDL's default without it). "idle" draws
// once and sleeps on events; "redraw" redraws the whole window every frame at the given rate.
// Prints one line: FLOOR mode=… cpu=<% of a core> fps=<frames presented a second>.
return Floor.FloorWindow.Run(args);

namespace Floor
{
    internal static unsafe class FloorWindow
    {
        public static int Run(string[] args)
        {
            string mode = Arg(args, "--mode", "redraw");
            // Numbers are parsed with the invariant culture, so "2.5" means the same under any
            // locale; malformed text throws.
            int rate = int.Parse(Arg(args, "--rate", "60"), CultureInfo.InvariantCulture);
            double warmUp = double.Parse(Arg(args, "--warm-up", "2"), CultureInfo.InvariantCulture);
            double seconds = double.Parse(Arg(args, "--seconds", "10"), CultureInfo.InvariantCulture);
            string[] size = Arg(args, "--size", "540x960").Split('x');
            int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);

            // Both hints have to be set before the window and renderer exist. The second keeps SDL
            // from presenting the software renderer's output through an accelerated framebuffer.
            SDL_SetHint(SDL_HINT_RENDER_DRIVER, "software");
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_AUDIO))
            {
                Console.Error.WriteLine($"floor: SDL could not start: {SDL_GetError()}");
                return 1;
            }
            SDL_Window* window = SDL_CreateWindow("Floor", width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
            // A failed window leaves the renderer null too, so one check covers both failures.
            SDL_Renderer* renderer = window == null ? null : SDL_CreateRenderer(window, (byte*)null);
            if (renderer == null)
            {
                Console.Error.WriteLine($"floor: no window: {SDL_GetError()}");
                return 1;
            }
            SDL_AudioStream* audio = OpenSilence();
            int audioFrames = 0;
            SDL_AudioSpec deviceSpec;
            // Audio is optional: without a stream the run goes on and reports audio=none with 0
            // frames.
            if (audio != null && !SDL_GetAudioDeviceFormat(SDL_GetAudioStreamDevice(audio), &deviceSpec, &audioFrames))
            {
                audioFrames = 0;
            }

            int w, h;
            // On a high-density display the pixel size exceeds the requested one: 540x960 at scale
            // 2 gives 1080x1920. The texture and the drawing use pixels.
            SDL_GetWindowSizeInPixels(window, &w, &h);
            SDL_Texture* texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 };

            var clock = Stopwatch.StartNew();
            // measureTo is also the stop flag: a quit event sets it to 0, which makes the loop
            // condition false.
            double measureFrom = warmUp, measureTo = warmUp + seconds;
            TimeSpan cpuFrom = default;
            int presented = 0, presentedAtFrom = 0;
            bool measuring = false;
            double next = 0;
            bool drawnOnce = false;
            SDL_Event ev;
            while (clock.Elapsed.TotalSeconds < measureTo)
            {
                double now = clock.Elapsed.TotalSeconds;
                // The baseline is taken once, on the first pass at or after the end of the
                // warm-up.
                if (!measuring && now >= measureFrom)
                {
                    measuring = true;
                    cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                    presentedAtFrom = presented;
                }
                while (SDL_PollEvent(&ev))
                {
                    if (ev.Type == SDL_EventType.SDL_EVENT_QUIT)
                    {
                        measureTo = 0;
                    }
                }
                if (mode == "redraw" || !drawnOnce)
                {
                    Draw(renderer, texture, w, h, paint, now);
                    drawnOnce = true;
                    presented++;
                }
                if (mode == "redraw")
                {
                    // next is a schedule, not a fixed delay, so drawing time is absorbed: at 60 a
                    // second the slots are 16.7 ms apart, and a frame that took 5 ms waits 11.7
                    // ms.
                    next += 1.0 / rate;
                    double wait = next - clock.Elapsed.TotalSeconds;
                    if (wait > 0)
                    {
                        SDL_DelayNS((ulong)(wait * 1e9));
                    }
                    else
                    {
                        // When a frame overruns its slot, the schedule restarts from now;
                        // otherwise a burst of unpaced frames would follow to catch up.
                        next = clock.Elapsed.TotalSeconds;
                    }
                }
                else
                {
                    // Idle: sleep on events until the measurement ends.
                    int ms = (int)Math.Max(1, ((measuring ? measureTo : measureFrom) - clock.Elapsed.TotalSeconds) * 1000);
                    // The timeout runs to the end of the warm-up first, so the baseline is sampled
                    // on time, and then to the end of the measurement: 0.5 s into a 2 s warm-up it
                    // is 1500 ms. An event returned here has left the queue, so the poll above
                    // cannot see it and quit must be checked here as well.
                    if (SDL_WaitEventTimeout(&ev, ms) && ev.Type == SDL_EventType.SDL_EVENT_QUIT)
                    {
                        measureTo = 0;
                    }
                }
            }
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalSeconds;
            // CPU is in percent of one core, summed over all threads: 0.25 s of CPU in 10 s prints
            // 2.50.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"FLOOR mode={mode} rate={rate} size={w}x{h} cpu={100 * cpu / seconds:0.00} fps={(presented - presentedAtFrom) / seconds:0.0} audio={(audio != null ? "open" : "none")} audio-frames={audioFrames}"));
            // The stream goes first, which also closes its device and ends the callbacks; then the
            // texture, the renderer that owns it, and the window.
            if (audio != null)
            {
                SDL_DestroyAudioStream(audio);
            }
            SDL_DestroyTexture(texture);
            SDL_DestroyRenderer(renderer);
            SDL_DestroyWindow(window);
            SDL_Quit();
            return 0;
        }

        private static void Draw(SDL_Renderer* renderer, SDL_Texture* texture, int w, int h, SKPaint paint, double t)
        {
            IntPtr pixels;
            int pitch;
            if (!SDL_LockTexture(texture, null, &pixels, &pitch))
            {
                return;
            }
            // The surface wraps the texture's own memory, so there is no copy. It must be disposed
            // before the unlock, after which the pointer is invalid. Rows may be padded, hence the
            // pitch.
            using (SKSurface surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul), pixels, pitch))
            {
                SKCanvas c = surface.Canvas;
                c.Clear(new SKColor(0xFF, 0xF8, 0xF2));
                // Three growing rings, like a pressed button's.
                for (int i = 0; i < 3; i++)
                {
                    // Each ring takes a second and they start a third apart: at t = 0.5 the phases
                    // are 0.5, 0.83 and 0.17. At phase 0.5 and width 540, the radius is 80 + 94.5
                    // = 174.5 and the alpha 127.
                    float phase = (float)((t + i / 3.0) % 1.0);
                    paint.Color = new SKColor(0xE5, 0x4B, 0x4B, (byte)(255 * (1 - phase)));
                    c.DrawCircle(w / 2f, h * 0.6f, 80 + phase * w * 0.35f, paint);
                }
                c.Flush();
            }
            SDL_UnlockTexture(texture);
            SDL_RenderTexture(renderer, texture, null, null);
            SDL_RenderPresent(renderer);
        }

        private static SDL_AudioStream* OpenSilence()
        {
            var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 48000 };
            SDL_AudioStream* stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &OnAudio, IntPtr.Zero);
            if (stream != null)
            {
                // SDL opens the device paused; without this call it would not ask for data and the
                // cost of audio would be missing.
                SDL_ResumeAudioStreamDevice(stream);
            }
            return stream;
        }

        /// <summary>
        /// Called by SDL through a native function pointer, so no exception may escape and managed
        /// code cannot call it directly. It supplies at least the bytes SDL still lacks.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void OnAudio(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
        {
            // SDL may call with nothing needed when enough data is already queued.
            if (additionalAmount <= 0)
            {
                return;
            }
            // Cleared once and reused for each piece: a request for 10000 bytes goes out as 4096,
            // 4096 and 1808.
            byte* silence = stackalloc byte[4096];
            new Span<byte>(silence, 4096).Clear();
            while (additionalAmount > 0)
            {
                int n = Math.Min(additionalAmount, 4096);
                SDL_PutAudioStreamData(stream, (IntPtr)silence, n);
                additionalAmount -= n;
            }
        }

        /// <summary>
        /// Returns the word after the first match of name; a name that is absent or comes last
        /// gives the fallback.
        /// </summary>
        private static string Arg(string[] args, string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
    }
}
