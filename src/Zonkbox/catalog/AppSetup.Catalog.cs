namespace Zonkbox;

public static partial class AppSetup
{
    // The catalog's records, and the sound library that "MainScene" waits for behind the splash.
    static partial void RegisterCatalog()
    {
        CatalogSetup.RegisterAssets();
        MainScenePreload.Add(CatalogSetup.LibraryPreloadJob);
    }
}
