/// <summary>Told when the player is revived near it: enemies die as by a blast, saws are removed.</summary>
public interface IReviveDeath
{
    void ReviveDeath();
}
