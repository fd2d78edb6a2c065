using Engine.Hosting;

namespace Zonkbox.Core;

/// <summary>Who the app is to the engine and the desktop: the title, the package id, the version
/// code, and the names of its data folder and log file.</summary>
public static class AppIdentity
{
    public const string Title = "Zonkbox";
    public const string PackageId = "com.zonkbox.prank";
    public const string DataFolderName = "zonkbox";
    public const string LogFileName = "zonkbox.log";

    /// <summary>Writes the identity into options about to start an engine; returns them.</summary>
    public static EngineOptions Apply(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Title = Title;
        options.PackageId = PackageId;
        options.VersionCode = AppVersion.Code;
        options.DataFolderName = DataFolderName;
        options.LogFileName = LogFileName;
        return options;
    }
}
