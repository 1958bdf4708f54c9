using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The loading panel shown while the shell opens or closes a game screen.</summary>
public class GenericLoader : Component
{
    public Text? loadingTxt;
    public float progress;
    /// <summary>Scene data; nothing moves it.</summary>
    public SceneObject? slider;

    public void UpdateText(string data)
    {
        if (loadingTxt != null) loadingTxt.Value = data;
    }

    /// <summary>Stores the progress; nothing draws it.</summary>
    public void SetProgress(float progress)
    {
        this.progress = progress;
    }
}
