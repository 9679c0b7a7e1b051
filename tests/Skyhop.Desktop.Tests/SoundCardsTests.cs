/*
 * Checks that on Linux a missing, empty or "no soundcards" list means no card, while other systems
 * get a yes even without a list.
 */
using Skyhop.Desktop.Backend;

namespace Skyhop.Desktop.Tests;

public class SoundCardsTests
{
    [Theory]
    [InlineData(true, null, false)]
    [InlineData(true, "--- no soundcards ---\n", false)]
    [InlineData(true, "", false)]
    [InlineData(true, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    [InlineData(false, null, true)]
    public void TheSoundLibraryIsAskedOnlyWhenTheSystemListsACard(bool linux, string? cardList, bool expected)
    {
        Assert.Equal(expected, SoundCards.Present(linux, () => cardList));
    }
}
