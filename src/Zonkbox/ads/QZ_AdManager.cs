namespace Zonkbox;

/// <summary>One façade for every ad request, with its timing rules.</summary>
public class QZ_AdManager : Singleton<QZ_AdManager>
{
    public AdController? _mediationController;

    protected bool _isInit;

    public bool IsInit => _isInit;

    public virtual void ShowInterstitial(string placement) { }

    public virtual void ShowOAA() { }

    public virtual bool IsOAAReady() => false;

    public virtual void ShowBanner() { }

    public virtual void HideBanner() { }

    public virtual void ShowMrec() { }

    public virtual void HideMrec() { }
}
