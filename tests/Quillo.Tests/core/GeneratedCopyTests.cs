using Pebble;
using TestSupport;

namespace Quillo.Tests.core;

public sealed class GeneratedCopyTests
{
    // The game's templates are copied through the generated code: it must copy exactly the members
    // the scene files and reflection know, in the same order, each treated the same way.
    [Fact]
    public void Every_game_component_type_has_generated_copies_of_the_members_reflection_finds() =>
        GeneratedCopyChecks.AssertMatchReflection(typeof(PlayerScript).Assembly);
}
