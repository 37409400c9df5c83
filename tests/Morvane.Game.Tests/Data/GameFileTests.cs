/*
 * Feeds small XML texts and hand-built records to the game file reader and checks what comes out.
 * The mapping tests share one sample that leaves several elements out, while the error tests pass
 * their own text and inspect the GameDataException for file, line and cause. Parse throws on text
 * it cannot read, whereas Check takes an already built Game and reports rule violations as a list
 * of messages, so the two are tested apart.
 */
namespace Morvane.Tests.Data;

/// <summary>How the game file's XML maps onto the records.</summary>
public class GameFileTests
{
    /// <summary>
    /// Zoom stands before TypeId, and Damage, Range, Missions and Bullets are absent; the two tests
    /// below depend on both facts. The rifle has TypeId 1 at position 0, which Parse accepts and
    /// Check would report.
    /// </summary>
    const string Sample = """
        <?xml version="1.0" encoding="utf-8"?>
        <Game>
          <Weapons>
            <Weapon>
              <Zoom><Values><int>4</int><int>6</int></Values><Name>Zoom</Name></Zoom>
              <TypeId>1</TypeId>
              <Name>Hawk</Name>
              <Skins>
                <Skin><DollarSKU>hawk_0</DollarSKU><Name>Plain</Name></Skin>
              </Skins>
              <ClipSize><Name>Clip</Name><StartCash>30</StartCash><CashFactor>0</CashFactor><Values><int>5</int></Values></ClipSize>
            </Weapon>
          </Weapons>
          <Kits>
            <Kit>
              <Name>Medikit</Name><ivType>Health</ivType><ivGroup>Survival</ivGroup><IsConsumable>true</IsConsumable>
              <Packs><Pack><Name>Single</Name><Value>1</Value></Pack></Packs>
            </Kit>
          </Kits>
          <Purchases>
            <Purchase><Name>Starter</Name><SKU>p0</SKU><Items><string>Cash_100</string><string>Face_1</string></Items></Purchase>
          </Purchases>
          <Gears>
            <Masks><grItem><Name>Veil</Name><Id>0</Id><GroupId>1</GroupId></grItem></Masks>
          </Gears>
        </Game>
        """;

    [Fact]
    public void Elements_in_any_order_fill_the_records_and_loading_sets_types_and_parents()
    {
        using var w = new GameTestWorld();
        var g = GameFile.Parse(Sample);
        var wpn = Assert.Single(g.Weapons);
        Assert.Equal("Hawk", wpn.Name);
        Assert.Equal(InventoryType.Sniper_2, wpn.ivType);
        Assert.Equal(InventoryGroup.Weapon, wpn.ivGroup);
        Assert.Equal([4, 6], wpn.Zoom.Values);
        // The XML carries no parent; loading copies the weapon's type to the tracks, whose
        // preference keys are built from it.
        Assert.All(wpn.Tracks, t => Assert.Equal(InventoryType.Sniper_2, t.parent));
        Assert.Equal("hawk_0", wpn.Skins[0].DollarSKU);

        var kit = Assert.Single(g.Kits);
        Assert.Equal((InventoryType.Health, InventoryGroup.Survival, true), (kit.ivType, kit.ivGroup, kit.IsConsumable));
        Assert.Equal(["Cash_100", "Face_1"], g.Purchases[0].Items);
        Assert.Equal("Veil", g.Gears.Masks[0].Name);
        Assert.Empty(g.Missions);
        Assert.Empty(g.Bullets);
    }

    [Fact]
    public void Absent_elements_leave_zero_false_empty_and_the_price_defaults_of_a_track()
    {
        using var w = new GameTestWorld();
        var wpn = GameFile.Parse(Sample).Weapons[0];
        Assert.Equal((100, 5), (wpn.Zoom.StartCash, wpn.Zoom.CashFactor));
        // Damage is missing as a whole and still yields a track with the default prices, like
        // Zoom, which is present without price elements.
        Assert.Equal((100, 5), (wpn.Damage.StartCash, wpn.Damage.CashFactor));
        Assert.Empty(wpn.Damage.Values);
        Assert.Equal("", wpn.Damage.Name);
        // A written zero has to survive: the factor stays 0 and does not fall back to the default
        // 5.
        Assert.Equal((30, 0), (wpn.ClipSize.StartCash, wpn.ClipSize.CashFactor));
        Assert.Equal(0, wpn.Skins[0].CashPrice);
        Assert.Equal("", wpn.ValueName);
        Assert.Equal(0, wpn.DefaultValue);
    }

    public static TheoryData<string, int, string> Broken => new()
    {
        { "<Game>\n  <Weapons>\n    <Weapon><TypeId>two</TypeId></Weapon>\n  </Weapons>\n</Game>", 3, "two" },
        { "<Game>\n  <Kits>\n    <Kit>\n      <ivType>Sniper_9</ivType>\n    </Kit>\n  </Kits>\n</Game>", 4, "Sniper_9" },
        { "<Game>\n  <Missions>\n    <Mission><Name>A</Name>\n  </Missions>\n</Game>", 4, "Mission" },
        { "<Game>\n  <Kits>\n    <Kit><IsConsumable>yes</IsConsumable></Kit>\n  </Kits>\n</Game>", 3, "yes" },
        { "", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_file_the_line_and_the_problem(string text, int line, string mention)
    {
        using var w = new GameTestWorld();
        // The text is passed in directly; the path is just the name the error has to repeat.
        var e = Assert.Throws<GameDataException>(() => GameFile.Parse(text, "mods/game.xml"));
        Assert.Equal("mods/game.xml", e.FileName);
        Assert.StartsWith("mods/game.xml", e.Message, StringComparison.Ordinal);
        if (line > 0)
        {
            Assert.Equal(line, e.Line);
            Assert.Contains($"line {line}", e.Message, StringComparison.Ordinal);
        }
        Assert.Contains(mention, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_type_declaration_is_refused()
    {
        using var w = new GameTestWorld();
        // Entities declared in a document type can expand a small file into a huge one, so the
        // declaration alone must fail; this text does not even use the entity it declares.
        const string text = "<?xml version=\"1.0\"?>\n<!DOCTYPE Game [<!ENTITY big \"xxxxxxxx\">]>\n<Game><Missions/></Game>";
        var e = Assert.Throws<GameDataException>(() => GameFile.Parse(text));
        Assert.Contains("DTD", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_elements_are_ignored_with_a_log_line()
    {
        using var w = new GameTestWorld();
        var g = GameFile.Parse("<Game>\n<Bullets>\n<Bullet><Name>X</Name><Prise>5</Prise></Bullet>\n</Bullets>\n</Game>");
        // A misspelled element sets nothing, so the price keeps its zero default; the log line is
        // what points to the mistake.
        Assert.Equal(0, g.Bullets[0].Price);
        Assert.True(w.Log.Contains("line 3: unknown element <Prise>"));
    }

    [Fact]
    public void The_checker_names_broken_positions_empty_lists_and_shared_keys()
    {
        // One Game carries several faults, so Check has to go on after the first. Rifle B sits
        // correctly at position 1 and fails for its missing skins, while the skin and the purchase
        // clash because both use the key "same".
        var g = new Game
        {
            Missions = [new Mission { Name = "Empty" }],
            Weapons = [new Weapon { Name = "A", TypeId = 1, Skins = [new Skin { DollarSKU = "same" }] }, new Weapon { Name = "B", TypeId = 1 }],
            Purchases = [new Purchase { Name = "P", SKU = "same" }],
        };
        var problems = GameFile.Check(g);
        Assert.Contains(problems, p => p.Contains("\"A\" is at position 0 but has TypeId 1", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"B\" has no skins", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("has no values", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"Empty\" has no levels", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("reuses the ownership key \"same\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_content_file_is_a_clear_error()
    {
        using var w = new GameTestWorld();
        GameContent.Root = Path.Combine(Path.GetTempPath(), "morvane-no-such-folder");
        var e = Assert.Throws<GameDataException>(() => GameContent.ReadText("game.xml"));
        Assert.StartsWith("game.xml: cannot be read", e.Message, StringComparison.Ordinal);
    }
}
