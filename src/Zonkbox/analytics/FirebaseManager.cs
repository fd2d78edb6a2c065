namespace Zonkbox;

/// <summary>Analytics events and remote configuration.</summary>
public class FirebaseManager : Singleton<FirebaseManager>
{
    public bool isInitialized;

    public void SendNormalEvent(string eventKey, params (string Name, object Value)[] parameters) { }
}
