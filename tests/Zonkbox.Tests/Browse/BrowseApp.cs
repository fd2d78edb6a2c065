using System.Numerics;
using Engine.Automation;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Core.Persistence;
using Zonkbox.Tests.Core;
using Zonkbox.UI;

namespace Zonkbox.Tests.Browse;

/// <summary>The whole app on the headless host, started to its home screen, with taps on named elements.</summary>
internal sealed class BrowseApp : IDisposable
{
    public BrowseApp(Action<UserData>? seed = null)
    {
        ListsHost.ResetTileClasses();
        AutoGenerateController.ResetRunState();
        App = new AppRun(ads: false);
        if (seed != null)
        {
            var player = new UserData { _isPrivacy = true };
            seed(player);
            SaveSystem.SavePlayer(player);
        }
        App.Start();
        App.RunToMainScene();
        Settle();
        Events = EventManager.Instance!;
        Main = MainController.Instance!;
        Catalog = AutoGenerateController.Instance!;
    }

    public AppRun App { get; }

    public EventManager Events { get; }

    public MainController Main { get; }

    public AutoGenerateController Catalog { get; }

    public UserData Data => GameManager.Instance!.userData;

    /// <summary>Runs long enough for every show and hide animation to finish.</summary>
    public void Settle(double seconds = 1.0) => App.Host.RunFor(seconds);

    /// <summary>Presses and releases on the visible element (by "#name" or label text), one frame each.</summary>
    public void Tap(string target)
    {
        VisibleElement e = TargetResolver.Resolve(target) ?? throw new Xunit.Sdk.XunitException($"nothing visible matches {target}; {TargetResolver.DescribeVisibleTexts()}");
        Vector2 at = TargetResolver.ClampToScreen(e.screenCentre);
        App.Host.Inject(new PointerEvent(PointerPhase.Down, at));
        App.Host.Step();
        App.Host.Inject(new PointerEvent(PointerPhase.Up, at));
        App.Host.Step();
    }

    public bool Visible(string target) => TargetResolver.Resolve(target) != null;

    public GameObject Find(string name) => GameObject.Find(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no object {name}");

    public List<string> Errors => App.Lines(LogLevel.Error);

    public void Dispose() => App.Dispose();
}
