/*
 * Routes a category number to the recipe method that adds that category's sounds to a SoundBook.
 * Fill uses the number twice: as an index into Usual, to put the category's common mechanism on
 * the book, and then in the switch, to run the matching recipe. The table and the switch must
 * therefore keep the same order, and a new category needs an entry in both.
 */
namespace Zonkbox.Sounds.Recipes;

/// <summary>Which recipe file fills which category (by enumeration value).</summary>
internal static class CategoryRecipes
{
    /// <summary>
    /// The model most of a category's sounds are made with; a recipe that is made another way names
    /// its own mechanism.
    /// </summary>
    private static readonly string[] Usual =
    [
        "reed", "pulse", "magnetic", "blast", "voice", "oscillator", "shatter", "oscillator", "modal", "wingbeat",
        "groove", "voice", "blast", "voice", "airflow", "brass", "modal", "brass", "modal", "snip",
        "groove", "fluid", "motor", "voice", "voice", "pulse", "chiptune", "flutter",
    ];

    public static void Fill(int category, SoundBook book)
    {
        // Set before the switch so the mechanism is already on the book when the recipe makes its
        // Add calls. For category 12 it is "blast": the explosions add "big bomb" without a
        // mechanism, while "distant boom" passes "rumble" itself.
        book.Mechanism = Usual[category];
        switch (category)
        {
            case 0: AirhornSounds.Fill(book); break;
            case 1: FartSounds.Fill(book); break;
            case 2: HairClipperSounds.Fill(book); break;
            case 3: GunSounds.Fill(book); break;
            case 4: BurpSounds.Fill(book); break;
            case 5: ScarySounds.Fill(book); break;
            case 6: BreakingSounds.Fill(book); break;
            case 7: PoliceSounds.Fill(book); break;
            case 8: BellSounds.Fill(book); break;
            case 9: MosquitoSounds.Fill(book); break;
            case 10: SkibidiSounds.Fill(book); break;
            case 11: SneezeSounds.FillMale(book); break;
            case 12: ExplosionSounds.Fill(book); break;
            case 13: AnimalSounds.Fill(book); break;
            case 14: HairDryerSounds.Fill(book); break;
            // One class serves categories 15 to 18; the mechanism still follows the number, brass
            // for 15 and 17, modal for 16 and 18.
            case 15: MemeSounds.FillFails(book); break;
            case 16: MemeSounds.FillComedy(book); break;
            case 17: MemeSounds.FillSilly(book); break;
            case 18: MemeSounds.FillReactions(book); break;
            case 19: ScissorsSounds.Fill(book); break;
            case 20: SkibidiSounds.FillToilet(book); break;
            case 21: FlushSounds.Fill(book); break;
            case 22: ToolSounds.Fill(book); break;
            case 23: CoughSounds.Fill(book); break;
            case 24: SneezeSounds.FillFemale(book); break;
            case 25: FartSongSounds.Fill(book); break;
            case 26: AnimeSounds.Fill(book); break;
            case 27: SnoringSounds.Fill(book); break;
            default: throw new ArgumentOutOfRangeException(nameof(category));
        }
    }
}
