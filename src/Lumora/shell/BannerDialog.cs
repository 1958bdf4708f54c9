using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>A dismissible banner over the lobby; its two game buttons stay hidden while it is open.</summary>
public class BannerDialog : Component
{
    public SceneObject? bannerLMBtn;
    public SceneObject? bannerRokanBtn;

    protected override void Start()
    {
        bannerLMBtn?.SetActive(false);
        bannerRokanBtn?.SetActive(false);
    }

    /// <summary>The banner's close: hides it and brings the two game buttons back.</summary>
    public void OnCloseDialog()
    {
        Owner.SetActive(false);
        bannerLMBtn?.SetActive(true);
        bannerRokanBtn?.SetActive(true);
    }
}
