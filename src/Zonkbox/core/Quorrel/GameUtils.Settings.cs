using Zonkbox.Core.Persistence;
using Zonkbox.Core.Persistence.Nrbf;

namespace Quorrel;

/// <summary>The utility layer's helpers; this part reads the settings.</summary>
public static partial class GameUtils
{
    private static SettingsSource? _settings;

    /// <summary>Called once at start-up: the private data folder, the log, and where the designer's
    /// settings asset comes from (null, or a provider returning null, when there is none).</summary>
    public static void ConfigureSettings(string dataFolder, IPersistenceLog log, Func<MirvGameConfigSO?>? settingsAsset)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _settings = new SettingsSource(Path.TrimEndingDirectorySeparator(dataFolder) + PlayerPrefsConfig.MIRV_SETTINGS, log, settingsAsset);
    }

    /// <summary>The settings file's record when there is a usable one, otherwise the defaults
    /// overlaid with the settings asset. Built afresh on every call; never null.</summary>
    public static MirvGameConfig LoadSDKSettings()
    {
        var source = _settings ?? throw new InvalidOperationException("GameUtils.ConfigureSettings must be called at start-up before the settings are read.");
        return source.Load();
    }

    private sealed class SettingsSource(string path, IPersistenceLog log, Func<MirvGameConfigSO?>? settingsAsset)
    {
        public MirvGameConfig Load()
        {
            if (File.Exists(path))
            {
                log.Info("Saved file found in " + path);
                var result = Read();
                if (result.Status == DecodeStatus.Ok) return result.Value!;
                // The app never writes this file, so it is left where it is.
                log.Warning($"The settings file {path} is not usable ({result.Detail}); the built-in settings are used.");
            }
            else
            {
                log.Warning("Saved file not found in " + path + " Generate Zero Data");
            }
            var config = new MirvGameConfig();
            MirvGameConfigSO? asset = null;
            try
            {
                asset = settingsAsset?.Invoke();
            }
            catch (Exception error)
            {
                log.Error($"The settings asset \"{MirvGameConfigSO.RESOURCE_PATH}\" could not be loaded: {error.Message}");
            }
            if (asset is not null)
            {
                config.notificationTitle = asset.notificationTitle ?? config.notificationTitle;
                config.notificationDesc = asset.notificationDesc ?? config.notificationDesc;
                config.isInternetConnectionRequired = asset.isInternetConnectionRequired;
                log.Info("Static config: " + (config.isInternetConnectionRequired ? "True" : "False"));
            }
            return config;
        }

        private DecodeResult<MirvGameConfig> Read()
        {
            try
            {
                var bytes = PhysicalFileSystem.Instance.ReadFile(path, RecordDecoder.MaxFileBytes);
                return bytes is null
                    ? DecodeResult<MirvGameConfig>.Fail(DecodeStatus.Oversized, $"larger than {RecordDecoder.MaxFileBytes} bytes")
                    : RecordDecoder.DecodeSettings(bytes);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return DecodeResult<MirvGameConfig>.Fail(DecodeStatus.Undecodable, "it cannot be read: " + error.Message);
            }
        }
    }
}
