/*
 * Checks the catalogues and notes each broken rule through the given Checker, going on after a bad
 * entry so that one run can report several. Weapons, skins, boat and shop are checked in two ways.
 * The methods ending in Written look at the raw JSON for members that must be present, because a
 * missing one would just keep its default after loading. Their partners check the values of the
 * loaded objects, as do the rate-us and GDPR checks, which have no raw counterpart.
 */
using System.Text.Json;
using GameData;
using Pavrin.Shop;

namespace Ostrel.Content.Validation;

/// <summary>What the catalogues must hold for every lookup, purchase and equip to find its entry.</summary>
internal static class CatalogueRules
{
    public static void WeaponsWritten(JsonElement root, Checker c)
    {
        if (!c.Require(root, "", "weapomConfig")) return;
        // EachObject supplies the place, so a third entry without a rate is reported as
        // "weapomConfig[2].rate".
        c.EachObject(root, "weapomConfig", true, (w, place) => c.Require(w, place, "weapon", "rate", "distance", "speed"));
    }

    public static void Weapons(WeaponContainer weapons, Checker c)
    {
        var list = weapons.weapomConfig;
        c.NotEmpty("weapomConfig", list, "every weapon needs its entry");
        // Maps each weapon to its first entry. A repeat does not overwrite it, so a third copy is
        // still reported against the first.
        var seen = new Dictionary<Weapon, int>();
        for (int i = 0; i < list.Length; i++)
        {
            var w = list[i];
            string place = $"weapomConfig[{i}]";
            if (seen.TryGetValue(w.weapon, out int first)) c.Add(place + ".weapon", $"{w.weapon} is listed twice (first at weapomConfig[{first}])");
            else seen[w.weapon] = i;
            // The lower limits shut out zero and negative values; a pause may last at most 60,000
            // ms, one minute.
            c.Number(place + ".rate", w.rate, 1, 60_000);
            c.Number(place + ".distance", w.distance, 0.01f, Checker.MaxSize);
            c.Number(place + ".speed", w.speed, 0.01f, 10_000f);
        }
        // An empty list is already reported above; going on would add a complaint for every
        // weapon.
        if (list.Length == 0) return;
        foreach (var weapon in Enum.GetValues<Weapon>())
        {
            if (!seen.ContainsKey(weapon)) c.Add("weapomConfig", $"has no entry for {weapon}");
        }
    }

    public static void SkinsWritten(JsonElement root, Checker c)
    {
        if (!c.Require(root, "", "skinConfig")) return;
        c.EachObject(root, "skinConfig", true, (s, place) => c.Require(s, place, "skin"));
    }

    /// <summary>Skins are found by position, so entry i must be the i-th skin.</summary>
    public static void Skins(SkinContainer skins, Checker c)
    {
        var list = skins.skinConfig;
        c.NotEmpty("skinConfig", list, "every skin needs its entry");
        var seen = new Dictionary<Skin, int>();
        for (int i = 0; i < list.Length; i++)
        {
            var skin = list[i].skin;
            string place = $"skinConfig[{i}].skin";
            // A repeat is reported only as a repeat, not also as misplaced. Otherwise the index is
            // read as a skin number: with bond at 1 and banana at 2, both entries are reported. An
            // index beyond the last skin has no expected value, so only the repeat rule applies
            // there.
            if (seen.TryGetValue(skin, out int first)) c.Add(place, $"{skin} is listed twice (first at skinConfig[{first}])");
            else if (Enum.IsDefined((Skin)i) && skin != (Skin)i) c.Add(place, $"is {skin} where {(Skin)i} belongs (the entries follow the order of the skins)");
            seen.TryAdd(skin, i);
        }
        if (list.Length == 0) return;
        foreach (var skin in Enum.GetValues<Skin>())
        {
            if (!seen.ContainsKey(skin)) c.Add("skinConfig", $"has no entry for {skin}");
        }
    }

    public static void BoatWritten(JsonElement root, Checker c) => c.Require(root, "", "seats");

    public static void Boat(BoatData boat, Checker c)
    {
        c.NotEmpty("seats", boat.seats, "seat 0 is the player's");
        for (int i = 0; i < boat.seats.Length; i++) c.Position($"seats[{i}]", boat.seats[i]);
        // The hull has a tighter limit than Checker.MaxSize: 100 units on each axis instead of
        // 1,000.
        c.Size("hull", boat.hull, 100f);
    }

    public static void ShopWritten(JsonElement root, Checker c)
    {
        if (!c.Require(root, "", "categories")) return;
        c.EachObject(root, "categories", true, (cat, place) =>
        {
            // Leaves this category when a member is missing or null, since GetProperty would throw
            // on a missing products and EnumerateArray on a null one.
            if (!c.Require(cat, place, "name", "pricesScale", "products")) return;
            int i = 0;
            foreach (var p in cat.GetProperty("products").EnumerateArray()) c.Require(p, $"{place}.products[{i++}]", "id", "category");
        });
    }

    /// <summary>Products are found by id, and a skin's or weapon's id is the exact name of its value.</summary>
    public static void Shop(ShopData shop, Checker c)
    {
        c.NotEmpty("categories", shop.categories, "the shop sells skins and weapons");
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // Declared outside the loop, so an id must be unique across the whole shop, not just in
        // its category. The value is the full place of the first use, for the message.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < shop.categories.Length; i++)
        {
            var cat = shop.categories[i];
            string place = $"categories[{i}]";
            if (cat.name.Length == 0) c.Add(place + ".name", "is empty");
            else if (!names.TryAdd(cat.name, i)) c.Add(place + ".name", $"'{cat.name}' is listed twice (first at categories[{names[cat.name]}])");
            c.NotEmpty(place + ".pricesScale", cat.pricesScale, "the price of the next unlock is read from it");
            // A price of 0 is allowed.
            for (int k = 0; k < cat.pricesScale.Length; k++) c.Number($"{place}.pricesScale[{k}]", cat.pricesScale[k], 0, 100_000_000);
            for (int j = 0; j < cat.products.Length; j++)
            {
                var p = cat.products[j];
                string at = $"{place}.products[{j}]";
                if (p.id.Length == 0) c.Add(at + ".id", "is empty");
                else if (!ids.TryAdd(p.id, at)) c.Add(at + ".id", $"'{p.id}' is listed twice (first at {ids[p.id]})");
                if (p.category != cat.name) c.Add(at + ".category", $"is '{p.category}' in the category '{cat.name}'");
                // A fake button still has to pass the id and category rules above, but its id need
                // not name a skin or weapon.
                if (p.fakeButton) continue;
                // The category's name decides which enum the id must belong to; a category with
                // another name gets no such check. Case counts: "banana" passes, "Banana" is
                // reported.
                if (cat.name == nameof(ItemType.skin) && !Enum.GetNames<Skin>().Contains(p.id, StringComparer.Ordinal))
                    c.Add(at + ".id", $"'{p.id}' is not a skin: {string.Join(", ", Enum.GetNames<Skin>())}");
                if (cat.name == nameof(ItemType.weapon) && !Enum.GetNames<Weapon>().Contains(p.id, StringComparer.Ordinal))
                    c.Add(at + ".id", $"'{p.id}' is not a weapon: {string.Join(", ", Enum.GetNames<Weapon>())}");
            }
        }
    }

    public static void RateUs(RateUsSettings s, Checker c)
    {
        // With int.MaxValue as the upper limit, these three checks refuse only negative numbers; 0
        // passes.
        c.Number("minTimeSinceStartupInSeconds", s.minTimeSinceStartupInSeconds, 0, int.MaxValue);
        c.Number("timeCooldownInSeconds", s.timeCooldownInSeconds, 0, int.MaxValue);
        c.Number("maxAmountOfShows", s.maxAmountOfShows, 0, int.MaxValue);
        // May be left empty, but once written it must be an absolute http or https address.
        c.WebAddress("GogglePlayURL", s.GogglePlayURL, required: false);
    }

    public static void Gdpr(GDPRSettings s, Checker c)
    {
        c.WebAddress("termsOfServiceURL", s.termsOfServiceURL, required: true);
        c.WebAddress("privatePolicyURL", s.privatePolicyURL, required: true);
    }
}
