using Zonkbox.Core;
namespace Zonkbox.FakeCall;

/// <summary>
/// The fake-call panel's default view. The call tab shows an empty page for now, so hiding the
/// view has nothing to hide.
/// </summary>
public class DefaultStateController : Singleton<DefaultStateController>
{
    public void HideDefaultState()
    {
    }
}
