/*
 * Records a trail from the positions of a list of transforms. OnCreated builds the mesh for as
 * many points as the list holds, StartTrail begins recording, and OnLateUpdate samples while
 * IsUpdating holds, with Capture filling a new section. EndTrail stops the updates and clears in
 * the same call.
 */
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>A trail over any number of shape points with a colour gradient; gone at once when ended.</summary>
public sealed class ProceduralSimple : SampledWeaponTrail
{
    public Transform[] _shapePoints = [];
    public Color[] _colors = [];
    public bool _autoStart;

    protected override void OnCreated()
    {
        _tr = Transform;
        _renderer = SceneObject.GetComponent<Renderer>();
        if (_shapePoints is null || _shapePoints.Length < 2)
        {
            Log.Error("two shap points at least!");
            return;
        }
        BuildMesh(_shapePoints.Length, _colors ?? []);
    }

    protected override void OnEnabled()
    {
        if (_autoStart)
            StartTrail();
    }

    public override void StartTrail() => BeginRecording();

    public override void EndTrail()
    {
        IsUpdating = false;
        ClearTrail();
    }

    protected override void OnLateUpdate()
    {
        if (IsUpdating && _mesh is not null)
            Sample();
    }

    protected override void Capture()
    {
        var points = _sections.Push();
        // Point j comes from the same transform in each section, so the array's order sets the
        // order across the trail.
        for (int j = 0; j < _shapePoints.Length; j++)
            points[j] = _shapePoints[j].Position;
    }
}
