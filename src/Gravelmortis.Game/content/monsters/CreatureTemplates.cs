using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// The nine creatures of the monster spawners and the boss. Each stands on a body plan (upright or on
/// four legs) with its own size, colours and extras, so that one tells them apart at a glance: the
/// devourer's jaw, the troll's bulk, the creepy one's long limbs, the dog, the crawling beast, the
/// mutant's one huge arm, the bloated zombie, the caped vampire, the spiked fighter and the armoured titan.
/// </summary>
public static class CreatureTemplates
{
    public enum Plan { Upright, FourLegs }

    public sealed record Look(string TemplateName, Plan Plan)
    {
        public float Size { get; init; } = 1f;
        public float HealthGain { get; init; } = 1f;
        public float WalkSpeed { get; init; } = 3f;
        public Color Skin { get; init; } = new(0.5f, 0.45f, 0.4f);
        public Color Accent { get; init; } = new(0.3f, 0.25f, 0.2f);
        public Color Eyes { get; init; } = new(1f, 0.85f, 0.2f);
        public float Bulk { get; init; } = 1f;
        public float LimbLength { get; init; } = 1f;
        public bool BigJaw { get; init; }
        public bool Horns { get; init; }
        public bool Spikes { get; init; }
        public bool OneHugeArm { get; init; }
        public bool Cape { get; init; }
        public bool Plates { get; init; }
        /// <summary>Zombies it runs into flinch.</summary>
        public bool Charges { get; init; }
    }

    public static readonly Look[] Creatures =
    [
        new("Devourer_mob", Plan.Upright) { Skin = new(0.45f, 0.38f, 0.5f), Accent = new(0.6f, 0.1f, 0.15f), BigJaw = true, HealthGain = 1.2f, WalkSpeed = 3.5f },
        new("Troll_mob", Plan.Upright) { Size = 1.45f, Bulk = 1.6f, Skin = new(0.35f, 0.45f, 0.25f), Accent = new(0.3f, 0.22f, 0.12f), Horns = true, HealthGain = 3f, WalkSpeed = 2.5f, Charges = true },
        new("Creepy_mob", Plan.Upright) { Size = 1.2f, Bulk = 0.6f, LimbLength = 1.5f, Skin = new(0.82f, 0.8f, 0.74f), Accent = new(0.2f, 0.2f, 0.22f), Eyes = new(0.2f, 1f, 0.4f), WalkSpeed = 3f },
        new("Dog_mob", Plan.FourLegs) { Size = 0.8f, Skin = new(0.32f, 0.24f, 0.18f), Accent = new(0.55f, 0.1f, 0.1f), Eyes = new(1f, 0.2f, 0.1f), BigJaw = true, HealthGain = 0.5f, WalkSpeed = 6f },
        new("Creature02_mob", Plan.FourLegs) { Size = 1.1f, Bulk = 1.3f, LimbLength = 0.7f, Skin = new(0.2f, 0.32f, 0.22f), Accent = new(0.45f, 0.5f, 0.2f), Spikes = true, WalkSpeed = 4f },
        new("Mutant_mob", Plan.Upright) { Size = 1.1f, Skin = new(0.7f, 0.35f, 0.3f), Accent = new(0.9f, 0.55f, 0.45f), OneHugeArm = true, HealthGain = 1.5f, WalkSpeed = 3f },
        new("Zombie_mob", Plan.Upright) { Size = 1.15f, Bulk = 1.4f, Skin = new(0.5f, 0.58f, 0.42f), Accent = new(0.45f, 0.3f, 0.2f), WalkSpeed = 2f },
        new("Vampire_mob", Plan.Upright) { Bulk = 0.75f, Skin = new(0.85f, 0.85f, 0.9f), Accent = new(0.08f, 0.05f, 0.1f), Eyes = new(1f, 0f, 0f), Cape = true, WalkSpeed = 5f },
        new("MutantFighter_mob", Plan.Upright) { Size = 1.2f, Bulk = 1.3f, Skin = new(0.6f, 0.3f, 0.2f), Accent = new(0.15f, 0.12f, 0.12f), Spikes = true, HealthGain = 2f, WalkSpeed = 3.5f },
    ];

    public static readonly Look Boss = new("Titan_mob", Plan.Upright)
    {
        Size = 2.2f, Bulk = 1.5f, Skin = new(0.4f, 0.38f, 0.36f), Accent = new(0.25f, 0.27f, 0.3f), Eyes = new(1f, 0.4f, 0f),
        Plates = true, Horns = true, HealthGain = 10f, WalkSpeed = 2.2f, Charges = true,
    };

    public static void Register()
    {
        foreach (var look in Creatures.Append(Boss))
            Templates.Register(look.TemplateName, () => CreatureBodyBuilder.Create(look));
    }
}
