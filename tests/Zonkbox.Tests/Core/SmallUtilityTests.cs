/*
 * Checks the text that SecondsToMinutes and LogUtils.Log produce, the latter by listening to
 * Log.MessageLogged for the length of one call.
 */
using Engine.Logging;
using Quorrel;
using Zonkbox.Core;

namespace Zonkbox.Tests.Core;

public class SmallUtilityTests
{
    /// <summary>
    /// Minutes are not carried into hours, so 6000 gives 100:00. Below zero the minutes round down:
    /// -5 is -1 minute plus 55 seconds, hence -01:55.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(75, "01:15")]
    [InlineData(3600, "60:00")]
    [InlineData(6000, "100:00")]
    [InlineData(-5, "-01:55")]
    [InlineData(-60, "-01:00")]
    public void SecondsToMinutes(int seconds, string text) => Assert.Equal(text, MirvConverter.SecondsToMinutes(seconds));

    [Theory]
    [InlineData(null, "Zonkbox: ")]
    [InlineData("hello", "Zonkbox: hello")]
    [InlineData(42, "Zonkbox: 42")]
    public void LogUtilsTagsEachLine(object? message, string line)
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string text) => lines.Add(text);
        Log.WriteToStderr = false;
        Log.MessageLogged += OnLog;
        try
        {
            LogUtils.Log(message);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        Assert.Equal([line], lines);
    }
}
