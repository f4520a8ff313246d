/// <summary>Called on a passenger when it is seated on the boat.</summary>
public interface IBoating
{
    void OnBoat();
}
