/*
 * Holds the ordered list of pictures to render and gives each a category, a number and a cell
 * size. All flattens the Emojis table into entries, taking category and number from the array
 * positions and the size from LargeSizes or, failing that, from SizeCycle. IsNew works from
 * position alone, so appending an emoji moves the flag on to later pictures, and the game's total
 * for that category has to change with it.
 */
namespace HueCube.ContentBuilder.Pictures;

/// <summary>One pixel-art picture: which emoji it is drawn from and how many cells its longer side has.</summary>
public sealed record PictureEntry(int Category, int Number, string Emoji, int Size);

/// <summary>The pixel-art library in grid order; each category's list length must match the game's picture counts.</summary>
public static class PictureList
{
    /// <summary>
    /// The outer index is the category and the inner one the picture number, which also names the
    /// files written. Inserting a name mid-list therefore renumbers those after it and shifts the
    /// sizes they get from the cycle. Each name must match an icon key exactly, or rendering
    /// throws.
    /// </summary>
    static readonly string[][] Emojis =
    {
        // Animals
        new[] { "dog-face", "cat-face", "tiger-face", "fox", "panda", "lion", "owl", "parrot", "frog", "turtle", "rabbit-face", "pig-face", "cow-face", "unicorn" },
        // Food
        new[] { "red-apple", "banana", "grapes", "strawberry", "cherries", "watermelon", "pineapple", "peach", "lemon", "tangerine", "avocado", "carrot",
                "broccoli", "ear-of-corn", "hamburger", "pizza", "hot-dog", "french-fries", "taco", "doughnut", "birthday-cake", "cupcake", "shortcake", "ice-cream",
                "soft-ice-cream", "lollipop", "candy", "chocolate-bar", "croissant", "pancakes", "sandwich", "sushi", "popcorn", "cheese-wedge", "honey-pot", "kiwi-fruit" },
        // Nature
        new[] { "sunflower", "tulip", "rose", "hibiscus", "cherry-blossom", "deciduous-tree", "evergreen-tree", "palm-tree", "cactus", "potted-plant",
                "mushroom", "rainbow", "snow-capped-mountain", "volcano", "desert-island" },
        // Vehicles
        new[] { "automobile", "taxi", "bus", "police-car", "fire-engine", "ambulance", "racing-car", "delivery-truck", "tractor", "bicycle", "motorcycle",
                "locomotive", "helicopter", "rocket", "sailboat", "speedboat", "ship", "small-airplane" },
        // Characters
        new[] { "robot", "ghost", "santa-claus", "snowman", "astronaut", "ninja", "mage", "fairy", "vampire", "mermaid", "elf", "genie", "zombie",
                "superhero", "princess", "cook", "firefighter", "detective" },
        // Objects
        new[] { "alarm-clock", "light-bulb", "camera", "guitar", "violin", "trumpet", "saxophone", "drum", "crown", "gem-stone", "teddy-bear", "wrapped-gift",
                "party-popper", "books", "backpack", "umbrella", "pencil", "paintbrush", "artist-palette", "crayon", "magnifying-glass-tilted-left", "telescope",
                "hourglass-done", "crystal-ball", "1st-place-medal", "game-die", "video-game", "laptop", "television", "radio", "telephone", "headphone",
                "compass", "candle", "kite", "treasure-chest", "toolbox", "running-shoe", "roller-skate", "skateboard" },
        // Faces
        new[] { "partying-face", "nerd-face", "face-with-monocle", "clown-face", "smiling-face-with-halo", "star-struck", "face-with-tears-of-joy", "hot-face",
                "cold-face", "money-mouth-face", "zany-face", "face-with-thermometer", "winking-face-with-tongue", "smiling-face-with-hearts" },
        // Buildings
        new[] { "house", "house-with-garden", "castle", "japanese-castle", "school", "hospital", "bank", "church", "classical-building", "office-building",
                "department-store", "post-office", "hotel", "factory", "circus-tent" },
    };

    // A few large pictures for long sessions; the rest cycle through small and medium sizes.
    static readonly Dictionary<string, int> LargeSizes = new() { ["castle"] = 128, ["birthday-cake"] = 112, ["parrot"] = 96, ["desert-island"] = 100 };
    /// <summary>
    /// Requested lengths of the longer side in cells; slim subjects can come out larger.
    /// </summary>
    static readonly int[] SizeCycle = { 32, 40, 48, 36, 44, 56, 28, 64 };

    public static IReadOnlyList<PictureEntry> All()
    {
        var list = new List<PictureEntry>();
        // Counts through all categories without restarting. Food starts at 14 after the 14
        // animals, and 14 % 8 = 6 gives red-apple 28 cells.
        int k = 0;
        for (int c = 0; c < Emojis.Length; c++)
            for (int p = 0; p < Emojis[c].Length; p++, k++)
            {
                var name = Emojis[c][p];
                // A picture with a large size still uses up its turn: parrot at k = 7 takes 96
                // instead of 64, and frog at k = 8 starts the cycle again with 32.
                var size = LargeSizes.TryGetValue(name, out var s) ? s : SizeCycle[k % SizeCycle.Length];
                list.Add(new PictureEntry(c, p, name, size));
            }
        return list;
    }

    /// <summary>Pictures marked new in the menu: the last two of each category, three where the category index is even.</summary>
    public static bool IsNew(int category, int number, int total) => number >= total - (category % 2 == 0 ? 3 : 2);
}
