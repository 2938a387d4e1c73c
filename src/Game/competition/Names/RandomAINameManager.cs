namespace HVGameplay;

/// <summary>
/// Human-looking names for computer opponents: a main list in several scripts and a restricted list of
/// Latin-alphabet names, read one after another from one position shared by both lists.
/// <para>Process-wide state, main thread only. A read never fails: a position past the end of the list being read
/// starts that list again from its first name, and an emptied list answers an empty name.</para>
/// </summary>
public static class RandomAINameManager
{
    // Block 1: English boys' given names.
    private static readonly string[] s_blockOne =
    [
        "Aiden", "Alex", "Alexander", "Andrew", "Angel", "Anthony", "Austin", "Benjamin", "Blake", "Brandon", "Brian",
        "Caleb", "Cameron", "Carlos", "Charlie", "Chris", "Christian", "Cole", "Connor", "Daniel", "David", "Dylan",
        "Eli", "Elijah", "Eric", "Ethan", "Evan", "Gabriel", "Gavin", "Henry", "Hunter", "Ian", "Isaac", "Jack",
        "Jacob", "Jake", "Jason", "Jayden", "Jonah", "Jordan", "Jose", "Josh", "Julian", "Justin", "Kevin", "Kyle",
        "Leo", "Liam", "Logan", "Lucas", "Luke", "Mason", "Matt", "Max", "Nathan", "Noah", "Owen", "Ryan", "Sam",
        "Tyler", "Will", "Zach",
    ];

    // Block 5 after its first three nickname words: more nickname words, then English girls' given names.
    private static readonly string[] s_blockFiveLatin =
    [
        "Boomer", "Boss", "Buster", "Chief", "Cobra", "Comet", "Cosmo", "Dash", "Diesel", "Echo", "Falcon", "Fury",
        "Ghost", "Hawk", "Jet", "Maverick", "Nitro", "Rocket", "Shadow", "Storm", "Turbo", "Viper", "Abigail",
        "Addison", "Allison", "Alyssa", "Amelia", "Anna", "Aria", "Ashley", "Aubrey", "Audrey", "Ava", "Bella",
        "Brooke", "Chloe", "Mabel", "Ella", "Emma", "Eva", "Faith", "Grace", "Hailey", "Hannah", "Harper", "Isabella",
        "Jasmine", "Jessica", "Kaylee", "Kylie", "Layla", "Leah", "Lillian", "Lily", "Lucy", "Madison", "Maya", "Mia",
        "Natalie", "Nora", "Olivia", "Paige", "Riley", "Ruby", "Samantha", "Sarah", "Savannah", "Sofia", "Sophie",
        "Stella", "Taylor", "Victoria", "Violet", "Zoe", "Zoey", "Avery", "Khloe", "Luna", "Mila", "Morgan", "Naomi",
        "Peyton",
    ];

    // Block 9's first 26: nickname words and two given names.
    private static readonly string[] s_blockNineStart =
    [
        "Blaze", "Blueberry", "Bonbon", "Bubbles", "Buzz", "Candy", "Cupcake", "Dizzy", "Doodle", "Fizz", "Flash",
        "Gizmo", "Jelly", "Lucky", "Muffin", "Nugget", "Pepper", "Pickle", "Pixel", "Rascal", "Sparky", "Sprinkles",
        "Sunny", "Ziggy", "Ace", "Skye",
    ];

    private static readonly List<string> m_nameList = BuildMainList();
    private static readonly List<string> m_nameListRestricted = BuildRestrictedList();
    private static int m_currentIndex;

    // The game runs on one thread, but several worlds (tests, tools) may share the process.
    private static readonly Lock s_lock = new();

    /// <summary>Entries of the main list now.</summary>
    public static int NameCount => m_nameList.Count;

    /// <summary>Entries of the restricted list now.</summary>
    public static int RestrictedNameCount => m_nameListRestricted.Count;

    /// <summary>The shared read position.</summary>
    public static int CurrentIndex => m_currentIndex;

    /// <summary>Seeds the competition's generator when <paramref name="newSeed"/> is above 0, then shuffles the main list and the restricted list, in that order.</summary>
    public static void ShuffleList(int newSeed)
    {
        var random = CompetitionRandom.Current;
        lock (s_lock)
        {
            if (newSeed > 0)
            {
                random.Seed(newSeed);
            }
            Shuffle(m_nameList, random);
            Shuffle(m_nameListRestricted, random);
        }
    }

    public static string GetRandomName() => Take(m_nameList);

    public static string GetRandomNameRestricted() => Take(m_nameListRestricted);

    public static void AddName(string name, bool includeRestricted)
    {
        lock (s_lock)
        {
            m_nameList.Add(name);
            if (includeRestricted)
            {
                m_nameListRestricted.Add(name);
            }
        }
    }

    public static void AddNames(IEnumerable<string> names, bool includeRestricted)
    {
        foreach (var name in names)
        {
            AddName(name, includeRestricted);
        }
    }

    /// <summary>Empties the restricted list; the read position stays where it is.</summary>
    public static void ClearRestricted()
    {
        lock (s_lock)
        {
            m_nameListRestricted.Clear();
        }
    }

    /// <summary>Empties the main list; the read position stays where it is.</summary>
    public static void ClearNonRestriced()
    {
        lock (s_lock)
        {
            m_nameList.Clear();
        }
    }

    /// <summary>Puts both lists back to their built-in order and the position to 0, as at process start.</summary>
    public static void ResetToBuiltIn()
    {
        lock (s_lock)
        {
            m_nameList.Clear();
            m_nameList.AddRange(BuildMainList());
            m_nameListRestricted.Clear();
            m_nameListRestricted.AddRange(BuildRestrictedList());
            m_currentIndex = 0;
        }
    }

    private static string Take(List<string> list)
    {
        lock (s_lock)
        {
            return TakeUnlocked(list);
        }
    }

    private static string TakeUnlocked(List<string> list)
    {
        if (list.Count == 0)
        {
            return "";
        }
        if (m_currentIndex < 0 || m_currentIndex >= list.Count)
        {
            // The shared position ran past the end of this (shorter) list: start it again.
            m_currentIndex = 0;
        }
        string name = list[m_currentIndex];
        m_currentIndex++;
        if (m_currentIndex >= list.Count)
        {
            m_currentIndex = 0;
        }
        return name;
    }

    // Fisher-Yates from the end.
    private static void Shuffle(List<string> list, CompetitionRandom random)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static List<string> BuildMainList() =>
    [
        .. s_blockOne,
        // Block 2: Chinese full names (one stored with a trailing space).
        "王伟", "李娜", "张敏", "刘洋", "陈杰", "杨静", "赵磊", "黄丽", "周强", "吴芳", "徐明", "孙婷", "马超", "朱琳", "胡军", "郭燕", "何涛", "林峰",
        "罗欣", "高翔 ",
        // Block 3: Japanese given names.
        "はると", "そうた", "ゆうと", "れん", "さくら", "ひなた", "ゆい", "あおい", "はな", "りく", "めい",
        // Block 4: Korean given names.
        "민준", "서준", "도윤", "예준", "시우", "서연", "지우", "하은", "수아", "지민",
        // Block 5: nickname words, then English girls' given names.
        "Baller", "Bird", "Blade",
        .. s_blockFiveLatin,
        // Block 6: Chinese full names.
        "李伟", "王芳", "张伟", "刘敏", "陈静", "杨洋", "赵强", "黄磊", "周军", "吴杰", "徐丽", "孙超", "马娜", "朱涛", "胡婷", "郭明", "何燕", "林欣",
        "罗琳", "高峰",
        // Block 7: Japanese given names.
        "はると", "ゆいと", "そら", "みなと", "あかり", "ゆな", "こはる", "りん", "ひまり", "いつき", "さくら",
        // Block 8: Korean given names.
        "민준", "하준", "주원", "지호", "서윤", "지유", "채원", "수빈", "지안", "윤서",
        // Block 9: nickname words, two given names, then English-language given names, boys' first and girls' after.
        .. s_blockNineStart,
        "Jack", "Oliver", "James", "Harry", "Charlie", "George", "Thomas", "Jacob", "Alfie", "Noah", "Oscar",
        "William", "Joshua", "Leo", "Ethan", "Archie", "Henry", "Max", "Logan", "Isaac", "Lucas", "Daniel", "Freddie",
        "Mason", "Samuel", "Alexander", "Finley", "Dylan", "Joseph", "Arthur", "Sebastian", "Theo", "Harrison", "Adam",
        "Riley", "Jaxon", "Zachary", "Toby", "Jude", "Edward", "Elijah", "Reuben", "Teddy", "Louie", "Hugo",
        "Benjamin", "Frankie", "Rory", "Ronnie", "Albert", "Stanley", "Luca", "Tommy", "Jenson", "Arlo", "Ezra",
        "Carter", "Caleb", "Ollie", "Elliot", "Jesse", "Finn", "Gabriel", "Harvey", "Hunter", "Louis", "Matthew",
        "Tyler", "Kai", "Rowan", "Aaron", "Ben", "Blake", "Bobby", "Charles", "Cody", "Dexter", "Eddie", "Felix",
        "Jake", "Jamie", "Joe", "Kian", "Lewis", "Liam", "Michael", "Nathan", "Oakley", "Patrick", "Ralph", "Reggie",
        "Sonny", "Spencer", "Vincent", "Rupert", "Albie", "Alex", "Austin", "Cameron", "Connor", "Olivia", "Emily",
        "Isla", "Ava", "Jessica", "Ella", "Sophia", "Mia", "Isabella", "Amelia", "Grace", "Poppy", "Lily", "Evie",
        "Sophie", "Freya", "Charlotte", "Chloe", "Ruby", "Daisy", "Isabelle", "Alice", "Phoebe", "Florence", "Sienna",
        "Millie", "Matilda", "Evelyn", "Ivy", "Harper", "Scarlett", "Willow", "Rosie", "Esme", "Elsie", "Imogen",
        "Eva", "Maisie", "Sofia", "Lucy", "Holly", "Layla", "Erin", "Eliza", "Martha", "Emilia", "Elizabeth", "Luna",
        "Thea", "Maya", "Emma", "Molly", "Lola", "Zara", "Aria", "Bella", "Violet", "Ellie", "Hannah", "Orla", "Amber",
        "Lilly", "Darcy", "Maria", "Emmie", "Harriet", "Robyn", "Summer", "Addison", "Mila", "Allison", "Alyssa",
        "Ashley", "Eleanor", "Clara", "Ada", "Edith", "Aubrey", "Annabelle", "Audrey", "Brooke", "Claire", "Iris",
        "Bonnie", "Amelie", "Georgia", "Rose", "Jasmine", "Leah", "Niamh", "Mollie", "Lexi", "Sadie", "Ellis", "Anna",
        "Abigail", "Lucia", "Megan", "Penelope", "Abbie",
    ];

    private static List<string> BuildRestrictedList() =>
    [
        .. s_blockOne, .. s_blockFiveLatin, .. s_blockNineStart,
        // Gamer-tag style handles.
        "Jay", "Yeet", "Jellybean", "Danger", "Player", "Flint", "Strawb3rry,", "Xx_Sniper_xX", "Noob", "ProGamer",
        "Jordan", "Rex", "Zed", "Kilo", "Nova", "Bolt", "Sarge", "Tank", "Zippy", "Chopper", "Rotor", "Skyline",
        "Hotshot", "Ranger", "Scout", "Bandit", "Pilot", "Wings", "Ace99", "Raptor", "Ozzy", "Dingo", "Kiwi", "Mango",
        "Waffles", "Taco", "Nacho", "Biscuit", "Crumbs", "Pudding", "Toast", "Noodle", "Dumpling", "Pancake", "Bagel",
        "Cookie,", "Sprout", "Pebble", "Boulder", "Rocky", "Spike", "Fang", "Claw", "Talon", "Gnash", "Havoc", "Chaos",
        "Riot", "Blitz", "Vortex", "Cyclone", "Tornado", "Thunder", "Lightning", "Spark", "Ember", "Cinder", "Frost",
        "Icicle", "Glacier", "Tundra", "Polar", "Arctic", "Breeze", "Gale", "Squall", "Drizzle", "Puddle", "Splash",
        "Ripple", "Wave", "Surf", "Tide", "Reef", "Coral", "Pearl", "Shell", "Sandy", "Dune", "Cactus", "Sage",
        "Clover,", "Maple", "Birch", "Cedar", "Willow2", "Aspen", "Juniper", "Hazel", "Olive", "Basil",
    ];
}
