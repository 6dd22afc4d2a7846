using Engine.Tests.SceneFiles;

namespace Brimtoll.Tests.Setup;

public class SceneRegistryCoverTests
{
    [Fact]
    public void The_game_library_registry_holds_what_reflection_sees() => RegistryCheck.Matches(typeof(ConditionBase).Assembly);
}
