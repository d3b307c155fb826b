using System.Collections;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>The loading screen: loads a scene in the background and fills its bar with the progress.</summary>
/// <remarks>It lives in the old scene and disappears with it when the new scene becomes active.</remarks>
public sealed class LoadingScreen : Behaviour
{
    public const string TemplateName = "loading screen canvas";

    public Image? slider;

    /// <summary>Opens the loading screen from its template and tells it which scene to load.</summary>
    public static void Open(int sceneindex)
    {
        var template = Resources.Load<GameObject>(TemplateName);
        if (template == null)
        {
            Debug.LogWarning($"No \"{TemplateName}\" to load scene {sceneindex} with");
            return;
        }
        var screen = EngineObject.Instantiate(template);
        screen.SendMessage("LoadLevel", sceneindex);
    }

    public void LoadLevel(int sceneindex) => StartCoroutine(LoadAsyncrounus(sceneindex));

    /// <summary>The bar is full once the platform reports 0.9, where loading ends and activation begins.</summary>
    public static float BarFill(float progress) => Mathf.Clamp01(progress / 0.9f);

    IEnumerator LoadAsyncrounus(int index)
    {
        var operation = SceneManager.LoadSceneAsync(index);
        if (slider != null) slider.fillAmount = 0f;
        while (operation != null && !operation.isDone)
        {
            if (slider != null) slider.fillAmount = BarFill(operation.progress);
            yield return null;
        }
    }
}
