using Engine.Core;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.FakeCall;
using Zonkbox.Playback;
using Zonkbox.Scenes.Home;
using Zonkbox.UI;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Scenes;

/// <summary>
/// "MainScene": the event bus, the path table, the main canvas with the home panel, the sound panel
/// and the play panel, the main controller that moves between them, and the catalog builder wired
/// to the hot and favourites lists. Dialogs go on canvases above this one.
/// </summary>
public static class MainScene
{
    public static void Build()
    {
        ListTileTemplates.Register();

        new GameObject("EventManager").AddComponent<EventManager>();
        new GameObject("MessageController").AddComponent<MessageController>();

        Canvas canvas = UiFactory.CreateCanvas("MainCanvas");
        canvas.referenceResolution = HomeLook.ReferenceResolution;
        // Tall windows keep the full reference width, wide ones the full reference height.
        canvas.gameObject.AddComponent<ScaleScreenController>().ScaleScreen();
        GameObject root = canvas.gameObject;
        // On a window wider than the phone shape the screens stay one column in the middle.
        GameObject column = CentredColumn.Create(root, "column", HomeLook.ReferenceResolution.X);

        // The warm off-white behind everything is the renderer's clear colour: a full-screen picture
        // or gradient would cost milliseconds on every frame drawn.
        UiSystem.Current.Renderer.BackgroundColor = HomeLook.Background;

        // Pictures left by contacts replaced or never saved go before the call tab can list them.
        PanelFakeCallController.RemoveUnreferencedAvatars();
        HomePanel home = HomePanelBuilder.Build(column, column.transform);
        SoundPanel sound = SoundPanelBuilder.Build(column);
        PanelPlayController play = PlayPanelBuilder.Build(root, HomeLook.ReferenceResolution.X);

        var controllers = new GameObject("MainController");
        PanelChosePrankController prankPanel = controllers.AddComponent<PanelChosePrankController>(p =>
        {
            p.showDuration = HomeLook.ShowDuration;
            p.hideDuration = HomeLook.HideDuration;
            p.showEase = HomeLook.ShowEase;
            p.hideEase = HomeLook.HideEase;
            p.panelPrank = home.Root;
            p.textPrank = home.Title;
            p.menuBanner = home.TabBar;
            p.iconHome = home.IconHome;
            p.iconHot = home.IconHot;
            p.iconLove = home.IconLove;
        });
        PanelChoseSoundController soundPanel = controllers.AddComponent<PanelChoseSoundController>(p =>
        {
            p.showDuration = HomeLook.ShowDuration;
            p.hideDuration = HomeLook.HideDuration;
            p.showEase = HomeLook.ShowEase;
            p.hideEase = HomeLook.HideEase;
            p.panelSound = sound.Root;
            p.textSound = sound.Title;
            p.backButton = sound.BackButton;
        });
        sound.Back.onClick.AddListener(soundPanel.ClickBackPanelSound);
        MainController main = controllers.AddComponent<MainController>(m =>
        {
            m.panelChosePrank = prankPanel;
            m.panelChoseSound = soundPanel;
            m.panelPlayController = play;
            m.soundHolderController = sound.List;
            m.prankHolderController = home.Grid;
        });
        controllers.AddComponent<BackKeyController>(k => k.main = main);

        new GameObject("AutoGenerateController").AddComponent<AutoGenerateController>(a =>
        {
            a.colorSound = CatalogPalette.Bodies();
            a.colorBanner = CatalogPalette.Banners();
            a.hotHolderController = home.Hot;
            a.loveHolderController = home.Love;
        });
    }
}
