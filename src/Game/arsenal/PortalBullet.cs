using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>A bullet that also sends the first enemy it hits (a boss excepted) back to where it entered.</summary>
public sealed class PortalBullet : Bullet
{
    private bool mPortalWorked;

    public bool PortalWorked => mPortalWorked;

    public override void Hit(GameObject hitedObject)
    {
        ArgumentNullException.ThrowIfNull(hitedObject);
        if (mPortalWorked || !hitedObject.CompareTag(EnemyTemplates.EnemyTag))
        {
            return;
        }

        var enemy = hitedObject.GetComponent<Enemy>();
        if (enemy == null || enemy.ArmorType == EnemyArmorType.Boss)
        {
            return;
        }

        mPortalWorked = true;
        enemy.PushBack();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        mPortalWorked = false;
    }
}
