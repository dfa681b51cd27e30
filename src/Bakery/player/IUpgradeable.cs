/// <summary>A character with speed and carry-capacity upgrades.</summary>
public interface IUpgradeable
{
    int Id { get; }
    float Speed { get; set; }
    int StackCount { get; set; }
    void GetData();
}
