/*
 * Gives callers one notification component through Instance, which reuses a live one or builds it
 * on demand. Awake creates the desktop backend and starts its Init as a routine.
 */
using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>Owns the notification backend; made on first use and kept across scene loads.</summary>
public sealed class NotificationManager : Component
{
    private static NotificationManager? nmInstance;

    public NotificationsAP? notificationManager;

    public static NotificationManager Instance
    {
        get
        {
            // Tests for life, not just null, because the static field can still hold a destroyed
            // component.
            if (!IsAlive(nmInstance)) nmInstance = FindFirstObjectByType<NotificationManager>();
            if (!IsAlive(nmInstance))
            {
                var so = new SceneObject("NotificationManager");
                nmInstance = so.AddComponent<NotificationManager>();
                DontDestroyOnLoad(so);
            }
            return nmInstance!;
        }
    }

    protected override void Awake()
    {
        notificationManager = new NotificationDesktop();
        StartRoutine(notificationManager.Init());
    }
}
