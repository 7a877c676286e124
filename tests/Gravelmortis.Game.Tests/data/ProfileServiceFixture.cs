using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Tests.Data;

/// <summary>A fresh engine and an empty in-memory prefs store, and configuration services on demand.</summary>
public abstract class ProfileServiceFixture : GameTest
{
    protected readonly HeadlessRunner Run;

    protected ProfileServiceFixture()
    {
        Run = TestWorld.Fresh();
    }

    /// <summary>A service on a new object; it loads the stored (or default) profile as it is created.</summary>
    protected static PlayerConfigStorage NewService(Action<PlayerConfigStorage>? wire = null) =>
        new SceneObject("Player").AddComponent<PlayerConfigStorage>(s => wire?.Invoke(s));

    protected static PlayerInstance Active(PlayerConfigStorage s) => s.pClass.player[s.pClass.pIdx];

    /// <summary>What the store holds now, as the next service would load it.</summary>
    protected static PlayerInstance Stored(int character = 0) =>
        ProfileStorage.Decode(PrefsStore.GetString("playerClass")).player[character];
}
