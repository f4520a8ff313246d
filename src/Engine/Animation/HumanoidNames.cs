namespace Engine.Animation;

/// <summary>
/// The node name of each humanoid bone. The defaults are the enum names ("Hips", "ArmR", "Weapon"...);
/// a game whose bodies need other names (for a fixed path to the hand, say) overrides some of them.
/// </summary>
public sealed class HumanoidNames
{
    public const int BoneCount = (int)HumanoidBone.KneeR + 1;

    private readonly string[] _names;

    private HumanoidNames(string[] names) => _names = names;

    public static HumanoidNames Default { get; } = new(Enum.GetNames<HumanoidBone>());

    public string this[HumanoidBone bone] => _names[(int)bone];

    /// <summary>All names, indexed by <see cref="HumanoidBone"/>.</summary>
    public IReadOnlyList<string> All => _names;

    /// <summary>A copy with <paramref name="bone"/> named <paramref name="name"/>.</summary>
    public HumanoidNames With(HumanoidBone bone, string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/')) throw new ArgumentException($"'{name}' cannot name a bone (empty or with '/').");
        var copy = (string[])_names.Clone();
        copy[(int)bone] = name;
        if (copy.Distinct(StringComparer.Ordinal).Count() != copy.Length) throw new ArgumentException($"Bone name '{name}' is used twice.");
        return new HumanoidNames(copy);
    }
}
