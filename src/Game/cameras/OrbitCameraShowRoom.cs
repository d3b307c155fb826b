/*
 * Adds horizontal pointer movement to a spin while the button is held and carSelection is active,
 * and turns the object by what remains each frame.
 */
using Stuntfield.Engine;
namespace Stuntfield.Cameras;

/// <summary>The showroom turntable: a drag spins it about the vertical axis and the spin dies away.</summary>
public sealed class OrbitCameraShowRoom : Behaviour
{
    public float _lerpRate = 0.08f;
    public float _xRotation, _yYRotation;
    public float xMovement, yMovement;
    public GameObject? carSelection;

    protected override void Update()
    {
        if (carSelection != null && carSelection.activeInHierarchy && Input.GetMouseButton(0))
        {
            xMovement = PointerAxes.X;
            yMovement = PointerAxes.Y;
            _xRotation += xMovement;
            _yYRotation += yMovement;
        }
        if (Input.GetMouseButtonDown(0)) _xRotation = _yYRotation = 0f;
        // Each frame keeps 92% of the spin at the default rate: 10 becomes 9.2, then about 8.46.
        _xRotation = Mathf.Lerp(_xRotation, 0f, _lerpRate);
        _yYRotation = 0f;
        transform.Rotate(0f, -_xRotation, 0f);
    }
}
