using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>
/// The fires on a damaged hull. Their count follows the hull one step per change: none at full hull, every fire point
/// burning at a tenth of it or less. A new fire takes a random free point and a random template; a fire going out is
/// a random one of those burning, and its point is free again.
/// </summary>
public sealed class ShipFires
{
    private readonly List<ShipController.FirePointData> _burning = new();
    // The editor's list of fire points itself (not a copy): a point leaves it while a fire burns on it.
    private List<Transform> _freePoints = new();

    public int Count => _burning.Count;

    public void UsePoints(List<Transform> points) => _freePoints = points;

    public void Follow(float hull, float maxHull, int maxFires, List<SceneObject> templates)
    {
        float wanted = Extensions.Remap(maxHull / 10f, maxHull, maxFires, 0f, hull);
        float difference = wanted - _burning.Count;
        if (Math.Abs(difference) < 1f) return;
        if (difference > 0f) Light(templates);
        else if (_burning.Count > 0) PutOutOne();
    }

    private void Light(List<SceneObject> templates)
    {
        var live = templates.Where(f => EngineObject.IsAlive(f)).ToList();
        if (_freePoints.Count == 0 || live.Count == 0) return;
        var point = _freePoints[GameRandom.Range(0, _freePoints.Count)];
        var template = live[GameRandom.Range(0, live.Count)];
        var fire = EngineObject.Instantiate(template, point.Position, Quaternion.Identity, point.Parent);
        fire.SetActive(true);
        _burning.Add(new ShipController.FirePointData { FireEffect = fire, PointTransform = point });
        _freePoints.Remove(point);
    }

    private void PutOutOne()
    {
        int i = GameRandom.Range(0, _burning.Count);
        var data = _burning[i];
        _burning.RemoveAt(i);
        _freePoints.Add(data.PointTransform);
        EngineObject.Destroy(data.FireEffect);
    }
}
