using Zonkbox.Catalog;
using Zonkbox.Core;
namespace Zonkbox.FakeCall;

/// <summary>Holds the resource path table that every list reads as <c>MessageController.Instance.path</c>.</summary>
public class MessageController : Singleton<MessageController>
{
    public PathResources path = new();

    /// <summary>The path table in use, or the shipped one while no controller is in the scene.</summary>
    internal static PathResources Paths => Instance?.path ?? CategoryTable.DefaultPaths;
}
