namespace Stuntfield.Engine.Cameras;

/// <summary>Hides and shows the main camera (e.g. while an intro camera flies), on the main camera's object.</summary>
public sealed class MainCameraSwitch : Behaviour
{
    Camera? cam;

    Camera? Cam => cam ??= GetComponent<Camera>();

    public bool mainCameraShown => Cam?.enabled ?? false;

    public void HideMainCamera()
    {
        if (Cam != null) Cam.enabled = false;
    }

    public void ShowMainCamera()
    {
        if (Cam != null) Cam.enabled = true;
    }
}
