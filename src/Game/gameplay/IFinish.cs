/// <summary>Called on the object that walked into the open finish zone.</summary>
public interface IFinish
{
    void DoFinish();
}
