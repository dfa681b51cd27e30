namespace Areas;

/// <summary>Something that wears and can be repaired.</summary>
public interface IBreakable
{
    void TakeDamage(int damage);

    void Repair();
}
