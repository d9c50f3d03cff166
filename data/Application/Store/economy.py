#!/usr/bin/env python3
"""Reads the store catalogue and models the coin economy: unit prices, what a box is worth, and how fast levels rise.

Run from anywhere: python3 data/Application/Store/economy.py
The machine's figures (coins won per credit bet) come from the slot simulator; see README.md.
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))

# Coins won per credit bet with every symbol at level 0, long run (simulator, 1,000,000 spins, first jackpot left out).
COINS_PER_CREDIT_L0 = 169.9
FIRST_SPIN_COINS = 1_100_000          # a new save's first spin: all lines plus the jackpot bonus
BASE_PAYOUT = {"cherry": 10, "lemon": 15, "clover": 20, "bell": 30, "seven": 50}
BET = 10
SPINS_PER_HOUR = 600                  # about 6 s a spin with line flashes and coin count-ups
CHEST_PLAN = "chest_golden"           # what the modelled player opens with every spare coin

# req(L): copies owned to reach level L + 1
REQ = [1, 3, 8, 18, 43, 93, 193, 393, 793, 1593, 3193, 6393, 12793]


def level(owned):
    for lv, need in enumerate(REQ):
        if owned < need:
            return lv
    return 13


def coins_per_credit(levels):
    # A level adds 10 % of a symbol's base payout; symbols pay in proportion to their base (checked against the
    # simulator: all at 3 gives 220, all at 13 gives 390).
    total = sum(BASE_PAYOUT.values())
    return COINS_PER_CREDIT_L0 * sum(BASE_PAYOUT[s] / total * (1 + 0.1 * levels[s]) for s in BASE_PAYOUT)


def products(catalogue):
    for section in catalogue["m_storeConfig"]["sectionConfigs"]:
        for product in section["productConfigs"]:
            yield section["name"], product


def unit_prices(catalogue):
    """Coins per credit and per gem of each pack, and the cheapest of each."""
    rows, best = [], {}
    for section, p in products(catalogue):
        if p["$type"] != "StoreProductInventoryItemConfig":
            continue
        cost = p["costConfig"]
        item, currency = p["inventoryItemConfig"]["id"], cost["currencyVirtualConfig"]["id"]
        unit = cost["amount"] / p["amount"]
        rows.append((p["id"], p["amount"], item, cost["amount"], currency, unit))
        if cost["amount"] > 0:
            best[(item, currency)] = min(best.get((item, currency), unit), unit)
    return rows, best


def box_value(box, coin_value):
    """Expected copies per symbol and expected currency (in coins) of one box."""
    copies = {s: 0.0 for s in BASE_PAYOUT}
    currency = 0.0
    weights = 0.0
    for entry in box["items"]:
        w, p = entry["weight"], entry["product"]
        weights += w
        if p["$type"] == "StoreProductSymbolItemConfig":
            copies[p["symbolID"]] += w * p["amount"]
        else:
            currency += w * p["amount"] * coin_value[p["inventoryItemConfig"]["id"]]
    return weights, copies, currency


def main():
    with open(os.path.join(HERE, "StoreCatalogue.json"), encoding="utf-8") as f:
        catalogue = json.load(f)

    rows, best = unit_prices(catalogue)
    print("packs")
    for pid, amount, item, price, currency, unit in rows:
        each = f"{unit:7.1f} {currency} each" if currency == "Coins" else f"{amount / price:7.1f} {item} a {currency[:-1].lower()}"
        print(f"  {pid:15} {amount:>9,} {item:8} for {price:>9,} {currency:6} = {each}")

    gem = best[("Gems", "Coins")]
    credit = best[("Credits", "Coins")]
    # A gem is worth what the dearest pack a steady player buys charges; credits likewise.
    coin_value = {"Coins": 1.0, "Gems": 900.0, "Credits": 85.0, "Gold": 0.0}
    print(f"\ncheapest credit {credit:.0f} coins against {COINS_PER_CREDIT_L0:.0f} won per credit at level 0:"
          f" {COINS_PER_CREDIT_L0 - credit:.0f} coins gained per credit played")
    sell = max(u for pid, a, item, price, cur, u in rows if item == "Coins")
    print(f"coins sold for gems: at best {1 / sell:.0f} coins a gem, below the {gem:.0f} a gem costs (no loop gains)")

    print("\nboxes: price in coins (gems at 900), expected copies, expected currency back, coins per copy")
    boxes = {}
    for section, p in products(catalogue):
        if p["$type"] != "StoreProductGachaponBoxConfig":
            continue
        cost = p["costConfig"]
        price = cost["amount"] * coin_value[cost["currencyVirtualConfig"]["id"]]
        weights, copies, back = box_value(p, coin_value)
        total = sum(copies.values())
        boxes[p["id"]] = (price, copies, back)
        shares = ", ".join(f"{s} {c:.2f}" for s, c in copies.items())
        print(f"  {p['id']:13} {price:>9,.0f}  weights {weights:.4f}  copies {total:6.2f} ({shares})"
              f"  back {back:>8,.0f} = {back / price:4.0%}  {(price - back) / total:6,.0f} per copy")

    print(f"\npace: bet {BET}, {SPINS_PER_HOUR} spins an hour, credits at {85} coins, every spare coin into {CHEST_PLAN}")
    price, copies, back = boxes[CHEST_PLAN]
    owned = {s: 0.0 for s in BASE_PAYOUT}
    coins = FIRST_SPIN_COINS
    reached = {}
    marks = (5, 8, 10, 13)
    for hour in range(0, 2001):
        levels = {s: level(int(owned[s])) for s in owned}
        for s in owned:
            for m in marks:
                if levels[s] >= m and (s, m) not in reached:
                    reached[(s, m)] = hour
        if hour in (0, 1, 3, 10, 30, 100, 300, 1000):
            lv = " ".join(f"{s} {levels[s]:>2}" for s in owned)
            print(f"  after {hour:>4} h: {lv}   {coins_per_credit(levels):5.0f} coins per credit")
        credits = BET * SPINS_PER_HOUR
        coins += credits * (coins_per_credit(levels) - 85)
        chests = coins / (price - back)      # currency won back is spent on more chests
        coins = 0
        for s in owned:
            owned[s] += chests * copies[s]
    print("  hours to reach a level: " + "; ".join(
        f"{m}: " + ", ".join(f"{s} {reached.get((s, m), '>2000')}" for s in BASE_PAYOUT) for m in marks))


if __name__ == "__main__":
    main()
