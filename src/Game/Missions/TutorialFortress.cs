using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

/// <summary>
/// The tutorial's practice target: reports the first hit of a first-person shot on it. Its capsule collider goes
/// off with the report, so that one shot is reported once; anything else that touches it switches it on again.
/// </summary>
public class TutorialFortress : Component
{
    public SceneObject? templateFPSBullet;

    protected override void OnTriggerEnter(Collider other)
    {
        if (MissionHud.Current?.SceneObject.GetComponent<TutorialController>() is null) return;
        var capsule = GetComponent<CapsuleCollider>();
        if (templateFPSBullet is not null && ObjectPool.Instance?.IsCloneOfTemplate(templateFPSBullet, other.SceneObject) == true)
        {
            MetricKeys.PostAnalyticsEvent("tm_fps_shoot_fortress");
            if (capsule is not null) capsule.Enabled = false;
            return;
        }
        if (capsule is not null) capsule.Enabled = true;
    }
}
