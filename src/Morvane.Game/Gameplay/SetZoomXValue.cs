using Morvane.Engine;

namespace Morvane;

/// <summary>Holds the strongest zoom (slider minimum) the zoom button sets.</summary>
public sealed class SetZoomXValue : Behaviour
{
    public float zoomXValue;

    protected override void Start() => GameController.Instance.setZoomXValueInstance = this;
}
