"""Builds the mission scenes content/Scenes/Mission_*.json (Tutorial, Mission 1, Mission 2, Bonus 1) and the win and
loss condition assets under content/Resources/WinLoss: rows of stages along +z, each with its tagged children, its
enemies placed beside the centre line so that broadsides bear, its judge and its barrier with gate, field and exit. The scenes say so under "generatedBy" and are written in the
content layout by the content formatter (tools/ContentFormat), so run this again rather than editing its output."""
import json
import os
import pathlib
import subprocess


def dumps(o, ind=0):
    sp = '  ' * ind
    if isinstance(o, dict):
        if not o: return '{}'
        items = [f'{sp}  {json.dumps(k, ensure_ascii=False)}: {dumps(v, ind+1)}' for k, v in o.items()]
        return '{\n' + ',\n'.join(items) + '\n' + sp + '}'
    if isinstance(o, list):
        if not o: return '[]'
        if all(isinstance(x, (int, float)) and not isinstance(x, bool) for x in o) and len(o) <= 6:
            return '[' + ', '.join(json.dumps(x) for x in o) + ']'
        items = [f'{sp}  {dumps(v, ind+1)}' for v in o]
        return '[\n' + ',\n'.join(items) + '\n' + sp + ']'
    return json.dumps(o, ensure_ascii=False)
WRITTEN = []
def write(path, o):
    with open(path, 'w', encoding='utf-8') as f: f.write(dumps(o) + '\n')
    WRITTEN.append(path)
ROOT = str(pathlib.Path(__file__).resolve().parent.parent / 'content')
PITCH = 300

def asset(p): return {"asset": p}

def wl(*names): return {"triggers": [asset("WinLoss/" + n) for n in names]}

def box(name, pos, scale, color, collider=True, tag=None, layer=None, trigger=False, children=None, extra=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer: o["layer"] = layer
    o["position"] = pos
    o["scale"] = scale
    comps = [{"type": "MeshRenderer", "shape": "Box", "color": color}]
    if collider:
        c = {"type": "BoxCollider"}
        if trigger: c["isTrigger"] = True
        comps.append(c)
    if extra: comps += extra
    o["components"] = comps
    if children: o["children"] = children
    return o

def island(name, x, z, sx, sz):
    return {"name": name, "tag": "GroundObjects", "layer": "Ground", "position": [x, 1.2, z], "scale": [sx, 2.4, sz],
            "components": [{"type": "MeshRenderer", "shape": "Cylinder", "color": "#D8C38A"}, {"type": "BoxCollider"}],
            "children": [{"name": "Hill", "position": [0, 0.9, 0], "scale": [0.6, 1.6, 0.6],
                          "components": [{"type": "MeshRenderer", "shape": "Sphere", "color": "#4F8A3A"}]}]}

# ---- the enemies' behaviour: the tree each ship runs, by ship name (a ship not named here skirmishes) ----
TREES = {
    "Schooner A": "BT_Skirmisher", "Schooner B": "BT_Rammer", "Frigate A": "BT_Patroller",
    "Frigate B": "BT_Skirmisher", "Schooner C": "BT_Fireship", "Merchant": "BT_Coward",
    "Escort": "BT_Escort",
    "Lone Schooner": "BT_Idle", "Schooner D": "BT_Skirmisher", "Schooner E": "BT_Sight",
    "Frigate C": "BT_Skirmisher", "Galleon B": "BT_Defend", "Schooner F": "BT_Defend",
    "Frigate E": "BT_Hooker", "Frigate F": "BT_Caster",
    "Galleon C": "BT_Hold", "Galleon D": "BT_Hold", "Schooner G": "BT_Skirmisher",
}
# Tree variables that name objects of the scene: (variable type, name, path below the ship's stage).
TREE_VARIABLES = {
    "Escort": [("SharedTransform", "Boss", "Active/Flagship")],
    "Galleon B": [("SharedGameObject", "Defended", "Active/Anchorage")],
    "Schooner F": [("SharedGameObject", "Defended", "Active/Anchorage"), ("SharedGameObject", "Leader", "Active/Galleon B")],
    "Galleon C": [("SharedGameObject", "Defended", "Active/Treasure Buoy")],
    "Galleon D": [("SharedGameObject", "Defended", "Active/Treasure Buoy"), ("SharedGameObject", "Leader", "Active/Galleon C")],
}
# The boss changes its tree as its hull goes (boarding only in the last phase); one ship changes its tree by the clock.
CHANGERS = {
    "Flagship": {"type": "BehaviorChanger", "percentsToChangeBehavior": [100, 60, 30],
                 "behaviors": [asset("BehaviorTrees/BT_Skirmisher"), asset("BehaviorTrees/BT_Rammer"), asset("BehaviorTrees/BT_Hooker")]},
    "Frigate D": {"type": "BehaviorChangerByTime", "changeBehaviorFrequency": 10,
                  "behaviors": [asset("BehaviorTrees/BT_Skirmisher"), asset("BehaviorTrees/BT_Rammer")]},
}
STAGE_OF = {}

def tree_of(name):
    tree = {"type": "BehaviorTree", "externalBehavior": asset("BehaviorTrees/" + TREES.get(name, "BT_Skirmisher"))}
    if name in TREE_VARIABLES:
        tree["variables"] = [{"type": t, "name": n, "value": {"ref": "{stage}/" + path}} for t, n, path in TREE_VARIABLES[name]]
    return tree

# The first mission is a new player's first fight: its enemies sail on lighter stat sheets of their own.
NOVICE_SCALE = {"maxBaseHP": 0.5, "maxSailHP": 0.5, "damageBase": 0.25, "damageSail": 0.25, "damageCrew": 0.25, "cooldownTime": 1.4}

def novice_stats(template):
    """Writes the first mission's stat sheet of a ship type and gives its resource path."""
    stats = json.load(open(f"{ROOT}/Resources/ShipStats/{template}.json", encoding='utf-8-sig'))
    stats.pop("generatedBy", None)
    for key, factor in NOVICE_SCALE.items():
        stat = stats[key]
        stat["base_v"] = round(stat["base_v"] * factor, 2)
        if "max_value" in stat: stat["max_value"] = max(stat["max_value"] * factor, stat["base_v"])
    write(f"{ROOT}/Resources/ShipStats/Novice_{template}.json", {"generatedBy": "tools/make_missions.py", **stats})
    return "ShipStats/Novice_" + template

def novice(ships):
    """The given ships of a stage on their first-mission stat sheets (the easier team's prize keeps its own)."""
    for o in ships:
        teams = [c.get("TeamID") for c in o["components"] if c["type"] == "TargetController"]
        if "Enemy" in teams:
            o["components"].append({"type": "StatController", "stat": asset(novice_stats(o["template"]["asset"].split("/")[-1]))})
    return ships

def ship(name, template, x, z, yaw=0, team="Enemy", tags=("Ship",)):
    comps = [
        {"type": "TargetController", "TeamID": team, "Tags": list(tags)},
        {"type": "ShootController", "TeamId": team, "BulletTemplate": asset("Bullets/Cannonball"), "ShootEffectList": [asset("FX/Muzzle")]},
        {"type": "CrewController"},
        tree_of(name)]
    if name in CHANGERS: comps.append(dict(CHANGERS[name]))
    return {"name": name, "template": asset("Ships/" + template), "position": [x, 0, z], "rotation": [0, yaw, 0], "components": comps}

def marker(name, x, z):
    """A still point of the stage that a group of ships holds or defends."""
    return {"name": name, "position": [x, 0, z]}

def booster_zone(name, x, z):
    """A glowing patch of sea that offers the booster choice to the player's ship once it sails in."""
    return {"name": name, "position": [x, 0, z], "components": [
        {"type": "BoxCollider", "center": [0, 2, 0], "size": [16, 4, 16], "isTrigger": True},
        {"type": "BoostersZoneController", "visual": asset("FX/BoosterZone")}]}

def bind_stage(ships, path):
    """Tree variables name their objects from the stage's root."""
    for o in ships:
        for c in o.get("components", []):
            for v in c.get("variables", []) if c["type"] == "BehaviorTree" else []:
                v["value"]["ref"] = v["value"]["ref"].replace("{stage}", path)
    return ships

def barrier(stage_path):
    b = stage_path + "/Barrier"
    g = b + "/Gates"
    door = lambda n, x: {"name": n, "position": [x, 4, 0], "scale": [10, 8, 1.2],
                          "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#7A4A24"}]}
    return {
        "name": "Barrier", "tag": "Barrier", "position": [0, 0, 240],
        "components": [
            {"type": "BoxCollider", "center": [0, 4, -25], "size": [220, 8, 1], "isTrigger": True},
            {"type": "BarrierController", "Gates": {"ref": g}, "gateBarrier": {"ref": b + "/GateWall"}},
        ],
        "children": [
            box("Wall Left", [-60, 4, 0], [100, 8, 2], "#8A8F96", extra=[{"type": "Barrier"}]),
            box("Wall Right", [60, 4, 0], [100, 8, 2], "#8A8F96", extra=[{"type": "Barrier"}]),
            box("Tower Left", [-11, 6, 0], [3, 12, 3], "#6D7278", collider=True),
            box("Tower Right", [11, 6, 0], [3, 12, 3], "#6D7278", collider=True),
            {"name": "Gates", "position": [0, 0, 0], "components": [
                {"type": "GateAnimController", "ClosedAnimator": {"ref": g + "/Doors"}, "OpenedAnimator": {"ref": g + "/OpenState"},
                 "starAppearDelay": 1, "OpenState": {"ref": g + "/OpenState"}, "ForceField": {"ref": g + "/ForceField"}}],
             "children": [
                 {"name": "Doors", "components": [
                     {"type": "Animator", "enabled": False, "defaultState": "open", "states": [
                         {"name": "open", "tweens": [
                             {"target": "Door Left", "property": "Scale", "from": [10, 8, 1.2], "to": [1, 8, 1.2], "duration": 1.2},
                             {"target": "Door Right", "property": "Scale", "from": [10, 8, 1.2], "to": [1, 8, 1.2], "duration": 1.2}]}]}],
                  "children": [door("Door Left", -5), door("Door Right", 5)]},
                 {"name": "OpenState", "active": False, "position": [0, 9, 2], "scale": [2.5, 2.5, 2.5], "components": [
                     {"type": "MeshRenderer", "shape": "Sphere", "color": "#F2C230"},
                     {"type": "Animator", "enabled": False, "defaultState": "pulse", "states": [
                         {"name": "pulse", "tweens": [{"property": "Scale", "from": [2.5, 2.5, 2.5], "to": [3.5, 3.5, 3.5], "duration": 0.8, "loop": "PingPong"}]}]}]},
                 {"name": "ForceField", "position": [0, 4, 4], "components": [
                     {"type": "BoxCollider", "size": [20, 8, 12], "isTrigger": True},
                     {"type": "PhysicalForceField", "force": -25}]},
             ]},
            {"name": "GateWall", "position": [0, 4, 0], "components": [{"type": "BoxCollider", "size": [20, 8, 2]}]},
            {"name": "Exit", "position": [0, 4, 22], "components": [
                {"type": "BoxCollider", "size": [220, 8, 4], "isTrigger": True}, {"type": "ExitBarrier"}]},
        ]}

def edges(index):
    """Unseen walls along the stage's map limits, so that ships stay in the play area (the first stage also behind)."""
    wall = lambda n, pos, size: {"name": n, "layer": "Ground", "position": pos, "components": [{"type": "BoxCollider", "size": size}]}
    out = [wall("Edge West", [-104, 4, 115], [4, 8, 310]), wall("Edge East", [104, 4, 115], [4, 8, 310])]
    if index == 0:
        out.append(wall("Edge South", [0, 4, -42], [212, 8, 4]))
    return out

def stage(index, name, key, ships, win, loss=(), islands=(), finish=None):
    z0 = index * PITCH
    path = f"Stage {index}"
    active = bind_stage([boardable(holder(s)) for s in ships], path) + fortresses(name, path)
    if finish is not None:
        active.append({"name": "Finish", "position": [0, 2, finish], "components": [
            {"type": "BoxCollider", "size": [60, 6, 4], "isTrigger": True},
            {"type": "FinishPointController", "layer": 8}],
            "children": [{"name": "Line", "position": [0, -1.9, 0], "scale": [60, 0.2, 1.5],
                          "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#F4F1E8"}]}]})
    return {
        "name": path, "active": False, "position": [0, 0, z0],
        "components": [
            # The banner reads "Stage NAME/COUNT" with the stage's task below it: the shown name is the stage's number.
            {"type": "LevelController", "Name": str(index + 1), "keyTask": key, **loot_pool(name),
             "MapPerimeter": {"left": -100, "right": 100, "up": z0 + 270, "down": z0 - 40}},
            {"type": "WinLossController", "DefaultLossTrigger": asset("WinLoss/WL_PlayerDead"),
             "listTriggersWin": [wl(*g) for g in win], "listTriggersLoss": [wl(*g) for g in loss], "applyTimeOut": 1},
            {"type": "PatrolController", "Radius": 60, "ZoneCenter": {"ref": f"{path}/Patrol Zone"}},
        ],
        "children": [
            {"name": "Ground", "tag": "GroundObjects", "children": list(islands) + edges(index)},
            {"name": "Environment", "tag": "EnvironmentObjects", "children": []},
            {"name": "Active", "tag": "ActiveObjects", "children": active},
            {"name": "Spawn", "tag": "PlayerSpawnPoint", "position": [0, 0, 0]},
            {"name": "Patrol Zone", "position": [0, 0, 90]},
            barrier(path),
        ]}

# The five times of day a mission's scene may wear: sky and ambient, the sun's colour, the water's two depth colours.
TIMES_OF_DAY = {
    "morning": ("#F2C9A0", "#7A7080", "#FFD8B0", "#2F7FA0", "#18506E"),
    "day": ("#8CBDE6", "#6B7380", "#CCC2AD", "#1F6C92", "#104B6E"),
    "sunset": ("#F08A50", "#705060", "#FFA060", "#3A5F80", "#1C3650"),
    "night": ("#1A2340", "#303850", "#6070A0", "#0F3050", "#061A30"),
    "rainy_day": ("#7D8790", "#5A6068", "#9098A0", "#35606E", "#1C3A46"),
}

def environment(time_of_day):
    """The scene's time of day: the environment controller holds all five presets and applies the chosen one."""
    presets = {name: {"skyboxMaterial": {"skyColor": sky, "ambientColor": ambient}, "lightColor": light,
                      "waterColor_GS": shallow, "waterColor_GD": deep}
               for name, (sky, ambient, light, shallow, deep) in TIMES_OF_DAY.items()}
    return {"name": "Environment", "components": [{"type": "EnvironmentController", "m_light": {"ref": "Sun"}, "m_water": {"ref": "Sea"},
                                                   **presets, "timeDayID": time_of_day}]}

def surface():
    """The water line: a thin trigger on the sea that splashes what falls in and slows the floating wreckage."""
    return {"name": "Surface", "layer": "Water", "position": [0, 0.1, 0], "components": [
        {"type": "BoxCollider", "size": [1, 0.2, 1], "isTrigger": True},
        {"type": "SmartWater", "splashTemplates": [asset("FX/Splash")], "useWaterDamping": True, "drag": 2, "angularDrag": 2}]}

def scene(stages, boosters=None, time_of_day="day", interface="UI/MissionInterface", officers_column=False):
    n = len(stages)
    depth = n * PITCH
    return {"generatedBy": "tools/make_missions.py", "objects": [
        {"name": "Sky", "components": [{"type": "Sky", "skyColor": "#8CBDE6", "ambientColor": "#6B7380"}]},
        {"name": "Sun", "rotation": [50, -35, 0], "components": [{"type": "Light", "color": "#CCC2AD", "intensity": 1.0}]},
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 36, -34], "rotation": [55, 0, 0], "components": [
            {"type": "Camera", "fieldOfView": 60, "nearClipPlane": 0.3, "farClipPlane": 1500},
            {"type": "CameraController", "mainYCam": 36, "VisualEffects": {"ref": "Main Camera/VisualEffects"}}],
         "children": [celebrations()]},
        {"name": "Sea", "tag": "Water", "layer": "Water", "position": [0, 0, depth / 2 - 100], "scale": [1200, 1, depth + 1200],
         "components": [{"type": "WaterRenderer", "shallowColor": "#1F6C92", "deepColor": "#104B6E"}, {"type": "BoxCollider", "center": [0, -0.5, 0]}],
         "children": [surface()]},
        environment(time_of_day),
        {"name": "NavigationGrid", "components": [{"type": "NavigationGrid", "center": [0, 0, 150], "width": 100, "depth": 150, "nodeSize": 2, "scanOnStart": False}]},
        {"name": "Pools", "components": [{"type": "BroadsidePoolPlanner"}]},
        {"name": "LevelsContainer", "components": [{"type": "LevelsContainer", "Levels": [{"ref": s["name"]} for s in stages], **booster_pool(boosters)}]},
        *stages,
        *hud(interface, officers_column),
        *picker(),
        *sound(),
    ]}

def sound():
    """The scene's sound table: interface taps, the sea's ambience, the jingles, the first-person shooting sounds."""
    return [{"name": "AudioManager", "template": asset("Shell/AudioManager")}]

def emitter(name, pos, rot, colour, fade, rate=0, bursts=None, lifetime=1.5, speed=6, cone=30, size=(0.5, 0.3), loop=True, extra=None):
    e = {"type": "ParticleEmitter", "loop": loop, "duration": 1, "rate": rate}
    if bursts: e["bursts"] = bursts
    e.update({"lifetime": lifetime, "speed": speed, "coneAngle": cone, "startColor": colour, "endColor": fade,
              "startSize": size[0], "endSize": size[1], **(extra or {})})
    return {"name": name, "position": pos, "rotation": rot, "components": [e]}

def celebrations():
    """The celebration effects, switched by the battle camera's effects controller: children of the camera (all
    off until called), placed in front of it so that they fill the view wherever the camera has gone."""
    ahead, down = 30, [90, 0, 0]
    # The confetti falls down both sides of the view, where the result window leaves the sea in sight.
    confetti = [emitter(f"Confetti {i + 1}", [x, 16, ahead], down, c, c[:7] + "00", rate=50, lifetime=3.0, speed=10, cone=22,
                        size=(0.6, 0.45), extra={"drag": 0.4})
                for i, (x, c) in enumerate([(-27, "#E8443A"), (-21, "#F2C230"), (21, "#3A8FE8"), (27, "#4FC95A")])]
    shells = [emitter(f"Shell {i + 1}", [x, y, ahead + 6], [0, 0, 0], c, "#FFFFFF00", lifetime=1.4, speed=11, cone=180,
                      size=(0.8, 0.2), bursts=[{"time": t, "count": 90, "cycles": 4, "repeatInterval": 1.1}], extra={"drag": 1.6})
              for i, (x, y, t, c) in enumerate([(-10, 6, 0, "#FFD060"), (9, 8, 0.35, "#FF6AD0"), (0, 3, 0.7, "#7AE0FF")])]
    stars = [emitter("Stars", [0, 0, ahead - 8], [0, 0, 0], "#FFE680", "#FFB02000", rate=30, lifetime=1.2, speed=5, cone=180,
                     size=(0.7, 0.2), bursts=[{"time": 0, "count": 40}]),
             emitter("Ring", [0, -1, ahead - 8], [-90, 0, 0], "#FFFFFFE0", "#FFE68000", lifetime=0.9, speed=8, cone=90,
                     size=(0.5, 0.2), bursts=[{"time": 0, "count": 60}], loop=False)]
    coins = [emitter("Coins", [0, -4, ahead - 8], [-60, 0, 0], "#F2C230", "#F2C23000", lifetime=1.4, speed=9, cone=35,
                     size=(0.6, 0.4), bursts=[{"time": 0, "count": 30}], loop=False)]
    def group(name, children): return {"name": name, "active": False, "children": children}
    return {"name": "VisualEffects", "components": [
        {"type": "VisualEffectsController", "konfetti": {"ref": "Main Camera/VisualEffects/Confetti"},
         "victoryFirework": {"ref": "Main Camera/VisualEffects/Firework"}, "levelupStars": {"ref": "Main Camera/VisualEffects/LevelUpStars"},
         "purchasingCoins": {"ref": "Main Camera/VisualEffects/PurchaseCoins"}}],
        "children": [group("Confetti", confetti), group("Firework", shells), group("LevelUpStars", stars), group("PurchaseCoins", coins)]}

def picker():
    """The target picker of aimed perks: the ships' pick colliders answer it."""
    return [{"name": "AimController", "components": [{"type": "AimController"}, {"type": "AimGuidance"}]}]

BOOSTERS = ["Damage_10", "StatSpeed_10", "Resist_10", "MaxHP_10", "StatCooldown_25", "StatRange_20", "Coins_01"]

def booster_pool(names=None):
    """The perks the mission offers as boosters at its start and in its booster zones (the tutorial's lessons come first: none)."""
    return {"boosters": [asset("Perks/" + n) for n in (BOOSTERS if names is None else names)]}

def hud(interface="UI/MissionInterface", officers_column=False):
    """The mission interface: heads-up bars, pause, leave and result windows, floating news (one template); with
    officers_column the officer column along the right edge takes part too."""
    canvas = {"name": "Canvas", "template": asset(interface)}
    if officers_column:
        canvas["components"] = [{"type": "MissionInterfaceLayout", "officersColumn": True}]
    return [canvas]

# ---- the tutorial's interface: the mission interface with the lesson leader and a text manager of lesson texts only ----
TUTORIAL_HEALING = {  # what keeps the lesson ship afloat while its hull or crew is low
    "E_TutorialRepair": {"type": "EffectRepair", "activeTime": 3, "HealBase": -30, "HealSail": -15},
    "E_TutorialCrewHeal": {"type": "EffectHealing", "activeTime": 3, "healCrew": 10},
}

def tutorial_assets():
    for name, body in TUTORIAL_HEALING.items():
        write(f"{ROOT}/Resources/Effects/{name}.json", {**body, "generatedBy": "tools/make_missions.py"})
    ui = json.load(open(ROOT + '/Resources/UI/MissionInterface.json', encoding='utf-8-sig'))
    comps = [c for c in ui["components"] if c["type"] != "GameFloatingTextManager"]
    comps += [{"type": "TutorialMissionTextManager"},
              {"type": "TutorialController", "crewHealEffect": asset("Effects/E_TutorialCrewHeal"),
               "baseHealingEffect": asset("Effects/E_TutorialRepair")}]
    write(ROOT + '/Resources/UI/TutorialMissionInterface.json', {"generatedBy": "tools/make_missions.py", **ui, "components": comps})

def sides(left, right):
    return left + right

# ---- loot and fortresses: award assets, chests, pickups, fortress templates; pools, holders and fortresses of the stages ----
AWARD_KINDS = {  # name: (kind, stack, pickup colour or None, extra fields)
    "A_Coin": ("Coin", 5, "#F2C230", {}),
    "A_Diamond": ("Diamond", 1, "#6FE3F2", {}),
    "A_ChartScrap": ("PartMap", 1, "#E8D8A8", {}),
    "A_Heal": ("HealingAward", 10, "#6FD66F", {}),
    "A_Repair": ("RepairAward", 10, "#D9893A", {}),
    "A_Officer_Rezi Cannonball": ("OfficerAward", 1, None, {"officer": asset("Crew/Officers/Rezi Cannonball")}),
}

def pickup_template(colour):
    """Pickup particles: a burst from the chest that the player's ship's particle field draws in; they end on the ship."""
    return {"generatedBy": "tools/make_missions.py", "components": [
        {"type": "ParticleEmitter", "playOnAwake": False, "loop": False, "duration": 1.2, "rate": 0,
         "bursts": [{"time": 0, "count": 1}], "lifetime": 6, "speed": 7, "coneAngle": 35, "startColor": colour,
         "endColor": colour, "startSize": 0.55, "endSize": 0.35, "drag": 1.2, "externalForces": True,
         "collision": True, "collidesWith": ["Ship"]},
        {"type": "AudioSource", "clip": asset("Sounds/coinPickup"), "playOnAwake": False},
        {"type": "AddingExperiencePS"}]}

def chest_template(final=False):
    """A chest on the water: body, lid and a glow; the pickups leave from the point above it."""
    body, lid = ("#5B3A1E", "#8A5A2B") if not final else ("#3D2A4F", "#C9A227")
    size = 1.0 if not final else 1.6
    return {"generatedBy": "tools/make_missions.py", "scale": size, "components": [
        {"type": "LootboxController", "timeOpening": 0.6, "timeAction": 2.5 if not final else 3.5, "timeClosure": 1.5,
         "posPS": {"ref": "PS point"}}],
        "children": [
            {"name": "Body", "position": [0, 0, 0], "scale": [1.6, 1.0, 1.1], "components": [{"type": "MeshRenderer", "shape": "Box", "color": body}]},
            {"name": "Lid", "position": [0, 0.65, -0.35], "rotation": [-35, 0, 0], "scale": [1.7, 0.3, 1.2],
             "components": [{"type": "MeshRenderer", "shape": "Box", "color": lid}]},
            {"name": "Glow", "position": [0, 0.6, 0], "components": [
                {"type": "ParticleEmitter", "loop": True, "duration": 1, "rate": 14, "lifetime": 0.8, "speed": 1.6,
                 "coneAngle": 20, "startColor": "#FFE680", "endColor": "#FFE68000", "startSize": 0.35, "endSize": 0.1}]},
            {"name": "PS point", "position": [0, 1.2, 0]}]}

def fortress_template(cores, rings, cannons, max_hp, cannon_hp, arc, scale=1.0):
    """A shore fortress: a whole model shown until it is first hit, and a fractured one of a foundation, core
    blocks that take the damage and wall blocks that break off; cannons on the walls turn and fire back."""
    stone, dark, roof = "#9A958C", "#6F6A62", "#7A3B2A"
    pieces = [{"name": "Foundation", "tag": "fortress_foundation", "layer": "TowerDefault", "position": [0, 0.6, 0], "scale": [16, 1.2, 16],
               "components": [{"type": "MeshRenderer", "shape": "Box", "color": dark}, {"type": "BoxCollider"},
                              {"type": "Rigidbody", "mass": 50, "isKinematic": True}]}]
    for i in range(cores):
        pieces.append({"name": f"Keep {i + 1}", "tag": "fortress_core", "layer": "TowerDefault", "position": [0, 2.2 + i * 2.4, 0], "scale": [6 - i, 2.4, 6 - i],
                       "components": [{"type": "MeshRenderer", "shape": "Box", "color": stone}, {"type": "BoxCollider"},
                                      {"type": "Rigidbody", "mass": 8, "isKinematic": True},
                                      {"type": "FortressCorePartController", "parentFortress": {"ref": ""}}]})
    n = 0
    for ring in range(rings):
        y = 1.9 + ring * 1.4
        for side in range(4):
            for k in range(4):
                off = -5.25 + k * 3.5
                x, z = [(off, -7), (7, off), (-off, 7), (-7, -off)][side]
                n += 1
                pieces.append({"name": f"Wall {n}", "tag": "fortress_destructible", "layer": "TowerDefault", "position": [x, y, z], "scale": [3.3 if side % 2 == 0 else 1.6, 1.3, 1.6 if side % 2 == 0 else 3.3],
                               "components": [{"type": "MeshRenderer", "shape": "Box", "color": stone if (n + ring) % 2 else dark},
                                              {"type": "BoxCollider", "isTrigger": True}, {"type": "Rigidbody", "mass": 1, "isKinematic": True},
                                              {"type": "FortressDestructiblePartController", "parentFortress": {"ref": ""}}]})
    roof_y = 2.2 + cores * 2.4
    pieces.append({"name": "Roof", "tag": "fortress_destructible", "layer": "TowerDefault", "position": [0, roof_y, 0], "scale": [5, 1.6, 5],
                   "components": [{"type": "MeshRenderer", "shape": "Cone", "color": roof}, {"type": "BoxCollider", "isTrigger": True},
                                  {"type": "Rigidbody", "mass": 1, "isKinematic": True},
                                  {"type": "FortressDestructiblePartController", "parentFortress": {"ref": ""}}]})
    guns = []
    corners = [(6.5, 6.5), (-6.5, 6.5), (6.5, -6.5), (-6.5, -6.5)]
    for i in range(cannons):
        x, z = corners[i]
        guns.append({"name": f"Cannon {i + 1}", "tag": "fortress_cannon", "layer": "TowerDefault", "position": [x, 2.6 + rings * 1.4, z],
                     "components": [
                         {"type": "MeshRenderer", "shape": "Cylinder", "color": "#2B2B2B"},
                         {"type": "BoxCollider", "size": [1.6, 1.4, 1.6]},
                         {"type": "Rigidbody", "mass": 3, "useGravity": False},
                         {"type": "StatController", "stat": asset("Fortresses/FortressCannonStats")},
                         {"type": "TargetController", "TeamID": "Enemy", "Tags": ["Tower"]},
                         {"type": "ShootController", "TeamId": "Enemy", "ShipSides": [
                             {"SideName": "FrontSide", "CannonsAmount": 1, "Cannons": [{"ref": f"Cannon {i + 1}/Muzzle"}]}],
                          "BulletTemplate": asset("Bullets/Cannonball"), "ShootEffectList": [asset("FX/Muzzle")]},
                         {"type": "FortressCannonController", "HP": cannon_hp, "maxAngle": arc, "parentFortress": {"ref": ""}}],
                     "children": [{"name": "Barrel", "position": [0, 0.4, 0.9], "rotation": [90, 0, 0], "scale": [0.5, 1.6, 0.5],
                                   "components": [{"type": "MeshRenderer", "shape": "Cylinder", "color": "#1A1A1A"}]},
                                  {"name": "Muzzle", "position": [0, 0.4, 1.8]}]})
    canvas = next(c for c in json.load(open(ROOT + '/Resources/Bases/Ship.json'))['children'] if c['name'] == 'ShipCanvasHolder')
    canvas = json.loads(json.dumps(canvas))
    canvas["position"] = [0, roof_y + 4, 0]
    whole = {"name": "OnePiece", "children": [
        {"name": "Base", "position": [0, 0.6, 0], "scale": [16, 1.2, 16], "components": [{"type": "MeshRenderer", "shape": "Box", "color": dark}]},
        {"name": "Walls", "position": [0, 1.2 + rings * 0.7, 0], "scale": [15.6, rings * 1.4, 15.6], "components": [{"type": "MeshRenderer", "shape": "Box", "color": stone}]},
        {"name": "Keep", "position": [0, 1.0 + cores * 1.2, 0], "scale": [6, cores * 2.4, 6], "components": [{"type": "MeshRenderer", "shape": "Box", "color": stone}]},
        {"name": "Roof", "position": [0, roof_y, 0], "scale": [5, 1.6, 5], "components": [{"type": "MeshRenderer", "shape": "Cone", "color": roof}]}]}
    return {"generatedBy": "tools/make_missions.py", "tag": "Fortress", "layer": "TowerDefault", "scale": scale, "components": [
        {"type": "BoxCollider", "center": [0, 3, 0], "size": [19, 6 + cores * 2.4, 19], "isTrigger": True},
        {"type": "TargetController", "TeamID": "Enemy", "Tags": ["Tower"]},
        {"type": "FortressController", "maxHP": max_hp, "fortressHP": max_hp, "cannonHP": cannon_hp, "maxAngle": arc,
         "finalDestroyEffectg": asset("FX/FinalBlast"), "onePiece": {"ref": "OnePiece"}, "fractured": {"ref": "Fractured"}}],
        "children": [whole, {"name": "Fractured", "active": False, "children": pieces}, *guns, canvas]}

def loot_assets():
    os.makedirs(ROOT + '/Resources/Awards', exist_ok=True)
    os.makedirs(ROOT + '/Resources/Loot', exist_ok=True)
    os.makedirs(ROOT + '/Resources/Fortresses', exist_ok=True)
    for name, (kind, stack, colour, extra) in AWARD_KINDS.items():
        body = {"type": kind, "generatedBy": "tools/make_missions.py", "stackCount": stack, **extra}
        if colour:
            write(f"{ROOT}/Resources/Loot/Pickup_{name[2:]}.json", pickup_template(colour))
            body["templateAward"] = asset(f"Loot/Pickup_{name[2:]}")
        write(f"{ROOT}/Resources/Awards/{name}.json", body)
    write(ROOT + '/Resources/Loot/Lootbox.json', chest_template())
    write(ROOT + '/Resources/Loot/FinalChest.json', chest_template(final=True))
    stats = json.load(open(ROOT + '/Resources/ShipStats/Schooner.json'))
    stats.update({"generatedBy": "tools/make_missions.py", "ShipName": "fortress_cannon", "ShipDescription": "fortress_cannon"})
    stats["stat_FrontSide"]["MaxRange"]["base_v"] = 46
    stats["cooldownTime"]["base_v"] = 4.5
    # The fortresses stand in the tutorial and the first mission: their guns hit a new player's ship lightly.
    stats["damageBase"]["base_v"] = 8
    stats["damageCrew"]["base_v"] = 1
    stats["sideAngle"]["base_v"] = 40
    write(ROOT + '/Resources/Fortresses/FortressCannonStats.json', stats)
    write(ROOT + '/Resources/Fortresses/Fortress.json', fortress_template(cores=2, rings=2, cannons=2, max_hp=550, cannon_hp=160, arc=200))
    write(ROOT + '/Resources/Fortresses/TutorialFortress.json', fortress_template(cores=1, rings=1, cannons=1, max_hp=300, cannon_hp=120, arc=360, scale=0.8))

def awards(*records): return [{"award": asset("Awards/" + n), "count": c} for n, c in records]

# The loot pool of each stage, by stage name; the shares go to the stage's loot holders.
LOOT_POOLS = {
    "Set Sail": [("A_Coin", 20)],
    "First Blood": [("A_Coin", 30)],
    "A Stage Won": [("A_Coin", 40), ("A_Repair", 30)],
    "Skirmish at the Shoals": [("A_Coin", 60), ("A_Diamond", 2)],
    "The Easier Prize": [("A_Coin", 80), ("A_ChartScrap", 1), ("A_Repair", 60)],
    "The Flagship": [("A_Coin", 120), ("A_Diamond", 2), ("A_Heal", 40)],
    "Crossfire": [("A_Coin", 60), ("A_Diamond", 1)],
    "Hold Out": [("A_Coin", 80), ("A_Heal", 40), ("A_Repair", 40)],
    "Run the Line": [("A_Coin", 100), ("A_ChartScrap", 1)],
    "Treasure Fleet": [("A_Coin", 150), ("A_Diamond", 3)],
}

# Awards of single holders, by object name: (own awards, boarding awards). At most one officer award a holder,
# since awards merge by kind when they drop.
HOLDER_AWARDS = {
    "Frigate A": ([("A_Coin", 10)], []),
    "Flagship": ([("A_Coin", 25)], [("A_Officer_Rezi Cannonball", 1), ("A_Coin", 20), ("A_Heal", 10)]),
    "Galleon B": ([("A_Coin", 15)], []),
}

# The fortresses of each stage, by stage name: (template, x, z, own awards).
FORTRESSES = {
    "The Easier Prize": [("Fortress", -32, 175, [("A_Coin", 30), ("A_Diamond", 1)])],
    "A Stage Won": [("TutorialFortress", 36, 175, [("A_Coin", 15)])],
}

def loot_pool(name):
    """The stage's pool and chest templates, as fields of its stage controller."""
    return {"m_Awards": awards(*LOOT_POOLS.get(name, [])), "template_Lootbox": asset("Loot/Lootbox"), "template_Final": asset("Loot/FinalChest")}

def holder(obj):
    """An enemy ship carries a loot holder; the easier team's ships, which outlive their stage, do not."""
    teams = [c.get("TeamID") for c in obj.get("components", []) if c.get("type") == "TargetController"]
    if "Enemy" not in teams: return obj
    own, boarding = HOLDER_AWARDS.get(obj["name"], ([], []))
    obj = dict(obj)
    obj["components"] = obj["components"] + [{"type": "LootController", "ownAwards": awards(*own), "boardingAwards": awards(*boarding)}]
    return obj

# Ships that a won boarding can take as a prize: (reward ship template, captain asset) by object name. The captain
# leads the crew that the boarders must beat.
BOARDING_PRIZES = {
    "Flagship": ("Ships/Galleon", "Crew/Enemies/Flagship Captain"),
}

# Ships whose crew throws the grappling hook (their trees ask for it): the captain asset by object name.
HOOK_CREWS = {
    "Frigate E": "Crew/Enemies/Hooker Captain",
}

def boardable(obj):
    prize, captain = BOARDING_PRIZES.get(obj["name"], (None, HOOK_CREWS.get(obj["name"])))
    if prize is None and captain is None: return obj
    obj = dict(obj)
    comps = []
    for c in obj["components"]:
        if c["type"] == "LootController" and prize: c = {**c, "boardingRewardShip": asset(prize)}
        if c["type"] == "CrewController": c = {**c, "captain": asset(captain)}
        comps.append(c)
    obj["components"] = comps
    return obj

def watchtower(path, name, x, z):
    """A shore tower with its powder store: a few bombs fall on it soon after the stage starts and it breaks apart."""
    wood, stone = "#7A5A3A", "#8F8A80"
    whole = {"name": "Whole", "children": [
        {"name": "Base", "position": [0, 3, 0], "scale": [4, 6, 4], "components": [{"type": "MeshRenderer", "shape": "Cylinder", "color": stone}]},
        {"name": "Top", "position": [0, 7, 0], "scale": [5, 2, 5], "components": [{"type": "MeshRenderer", "shape": "Cone", "color": wood}]}]}
    broken = {"name": "Broken", "active": False, "children": [
        {"name": "Stump", "position": [0, 1.2, 0], "scale": [4, 2.4, 4], "components": [{"type": "MeshRenderer", "shape": "Cylinder", "color": stone}]},
        {"name": "Fallen Top", "position": [3, 0.8, 2], "rotation": [70, 30, 0], "scale": [4, 1.6, 4], "components": [{"type": "MeshRenderer", "shape": "Cone", "color": wood}]},
        {"name": "Rubble", "position": [-2.5, 0.5, -1], "scale": [2, 1, 1.6], "components": [{"type": "MeshRenderer", "shape": "Box", "color": stone}]}]}
    return {"name": name, "position": [x, 2.4, z], "components": [
        {"type": "BoxCollider", "center": [0, 4, 0], "size": [5, 8, 5], "isTrigger": True},
        {"type": "ModelSwapper", "onePiece": {"ref": f"{path}/Active/{name}/Whole"}, "fractured": {"ref": f"{path}/Active/{name}/Broken"}},
        {"type": "TowerDetonator", "bomb": asset("Bullets/Bomb"), "initialDelay": 8, "interval": 1.5, "quantity": 3, "heightMult": 14}],
        "children": [whole, broken]}

def sand_bank(x, z):
    """Soft sand around a fortress's foundation: the broken-off wall pieces sink into it and stay; ships sail over it."""
    return {"name": "Sand Bank", "layer": "Sand", "position": [x, 0.15, z], "scale": [21, 0.3, 21], "components": [
        {"type": "MeshRenderer", "shape": "Box", "color": "#CDB887"}, {"type": "BoxCollider"}, {"type": "StickySand"}]}

# Set pieces of a stage, by stage name: the watchtower that blows.
SET_PIECES = {
    "The Easier Prize": lambda path: [island("Tower Isle", -62, 120, 12, 12), watchtower(path, "Watchtower", -62, 120)],
}

def fortresses(name, path):
    out = []
    for template, x, z, own in FORTRESSES.get(name, []):
        comps = [{"type": "LootController", "ownAwards": awards(*own)}]
        if template == "TutorialFortress":
            # The practice target reports the first hit of a first-person shot; its capsule goes off with the report.
            comps += [{"type": "CapsuleCollider", "isTrigger": True, "center": [0, 4, 0], "radius": 7, "height": 10},
                      {"type": "TutorialFortress", "templateFPSBullet": asset("Bullets/FirstPersonBall")}]
        out.append({"name": template, "template": asset("Fortresses/" + template), "position": [x, 0, z], "rotation": [0, 90 if x < 0 else -90, 0],
                    "components": comps})
        out.append(sand_bank(x, z))
    return out + SET_PIECES.get(name, lambda p: [])(path)

loot_assets()

# ---- trigger assets ----
os.makedirs(ROOT + '/Resources/WinLoss', exist_ok=True)
for name, body in {
    "WL_KillAll": {"type": "KillAll"},
    "WL_PlayerDead": {"type": "KillSpecific", "killPlayer": True},
    "WL_KillBoss": {"type": "KillSpecific", "tags": ["Boss"], "team_target": "Enemy"},
    "WL_Time180": {"type": "TimeOut", "time": 180},
    "WL_Survive60": {"type": "TimeOut", "time": 60},
    "WL_PlayerFirst": {"type": "ComeFirstToPosition", "finisher": "Player", "first": True},
}.items():
    write(f"{ROOT}/Resources/WinLoss/{name}.json", body)

# ---- Mission 1 ----
m1 = [
    stage(0, "Skirmish at the Shoals", "task_m1_s0", novice([
        ship("Schooner A", "Schooner", -28, 62), ship("Frigate A", "Frigate", 24, 140)]),
        win=[["WL_KillAll"]], islands=[island("Shoal West", -70, 60, 22, 30), island("Shoal East", 72, 180, 18, 26)]),
    stage(1, "The Easier Prize", "task_m1_s1", novice([
        ship("Frigate B", "Frigate", 26, 100, 180), ship("Merchant", "Brig_player", 60, 60, 180, team="Enemy_Easier")]),
        win=[["WL_KillAll"]], loss=[["WL_Time180"]], islands=[island("Reef", -68, 200, 20, 40)]),
    stage(2, "The Flagship", "task_m1_s2", novice([
        ship("Flagship", "Galleon", 28, 160, 0, tags=("Ship", "Boss"))]),
        win=[["WL_KillBoss"]], islands=[island("Cape", 70, 90, 24, 36)]),
]
# The first mission's enemies bring no perks of their own, so the column's folding at every perk activation costs the
# player no aim there.
write(ROOT + '/Scenes/Mission_Mission_1.json', scene(m1, officers_column=True))

# ---- Tutorial: sail off and leave, sink a ship, win a stage ----
tut = [
    stage(0, "Set Sail", "task_tut_s0", [], win=[["WL_KillAll"]]),
    stage(1, "First Blood", "task_tut_s1", [ship("Lone Schooner", "Schooner", -22, 120)], win=[["WL_KillAll"]]),
    stage(2, "A Stage Won", "task_tut_s2", [ship("Schooner D", "Schooner", 24, 110, 180), ship("Schooner E", "Schooner", -24, 150)],
          win=[["WL_KillAll"]], islands=[island("Islet", -65, 80, 18, 22)]),
]
tutorial_assets()
write(ROOT + '/Scenes/Mission_Tutorial.json', scene(tut, boosters=[], time_of_day="morning", interface="UI/TutorialMissionInterface"))

# ---- the special weapons in play: a net thrower, a shielded galleon and a minefield across the race's route ----
def arm_mission_2(stages):
    captains = {"Frigate F": "Rezi Cannonball", "Galleon B": "Ines Gunwale"}
    for st in stages:
        active = next(c for c in st["children"] if c["name"] == "Active")
        for o in active["children"]:
            for c in o.get("components", []):
                if c["type"] == "CrewController" and o["name"] in captains:
                    c["captain"] = asset("Crew/Officers/" + captains[o["name"]])
        if st["name"] == "Stage 2":
            active["children"] += [{"name": f"Mine {i + 1}", "template": asset("Arms/Mine"), "position": [x, 0, z]}
                                   for i, (x, z) in enumerate([(-14, 55), (9, 70), (-3, 92), (17, 118), (-19, 135), (5, 158)])]
    return stages

# ---- a minelayer in Mission 2's opening stage: its captain's perk lays a trail of mines when it meets the player ----
def mine_layer_mission_2(stages):
    for st in stages:
        active = next(c for c in st["children"] if c["name"] == "Active")
        for o in active["children"]:
            if o["name"] != "Frigate C": continue
            for c in o["components"]:
                if c["type"] == "CrewController": c["captain"] = asset("Crew/Officers/Old Tobiah")
                if c["type"] == "BehaviorTree": c["externalBehavior"] = asset("BehaviorTrees/BT_Caster")
    return stages

# ---- the perks of the campaign's enemies: captains whose perks their trees use, and a boss that rises again ----
ENEMY_CAPTAINS = {  # object name: the captain whose perks the ship carries
    "Frigate D": "Crew/Enemies/Gale Captain", "Schooner F": "Crew/Enemies/Powder Captain",
    "Galleon C": "Crew/Enemies/Drowned Admiral", "Schooner G": "Crew/Enemies/Summoner Captain",
}
CASTER_TREES = {"Schooner G": "BT_Caster"}  # a tree that uses the captain's perks, in place of the ship's own
RISING_BOSSES = {"Galleon C": ("Perks/Boss_NextPhase", 2)}  # the perk that brings its next phase, and the pause

def enemy_perks(stages):
    for st in stages:
        active = next(c for c in st["children"] if c["name"] == "Active")
        for o in active["children"]:
            n = o["name"]
            for c in o.get("components", []):
                if c["type"] == "CrewController" and n in ENEMY_CAPTAINS: c["captain"] = asset(ENEMY_CAPTAINS[n])
                if c["type"] == "BehaviorTree" and n in CASTER_TREES: c["externalBehavior"] = asset("BehaviorTrees/" + CASTER_TREES[n])
                if c["type"] == "TargetController" and n in RISING_BOSSES and "Boss" not in c["Tags"]: c["Tags"] = c["Tags"] + ["Boss"]
            if n in RISING_BOSSES:
                perk, delay = RISING_BOSSES[n]
                o["components"].append({"type": "CustomDieRessurection", "callOfAllyPerk": asset(perk), "nextPhaseDelay": delay})
    return stages

# ---- sector guns in play: the clock-driven frigate swaps a laser for a rail gun between its storm and its ram; a galleon
# of the treasure fleet brings flames and a storm satellite ----
GUNNERS = {"Frigate D": ["BT_Gunner_Laser", "BT_Caster", "BT_Gunner_Rail", "BT_Rammer"], "Galleon D": ["BT_Gunner_Flame"]}

def gunners(stages):
    for st in stages:
        active = next(c for c in st["children"] if c["name"] == "Active")
        for o in active["children"]:
            trees = GUNNERS.get(o["name"])
            if not trees: continue
            for c in o["components"]:
                if c["type"] == "BehaviorTree": c["externalBehavior"] = asset("BehaviorTrees/" + trees[0])
                if c["type"] == "BehaviorChangerByTime": c["behaviors"] = [asset("BehaviorTrees/" + t) for t in trees]
    return stages

# ---- Mission 2 ----
m2 = [
    stage(0, "Crossfire", "task_m2_s0", [ship("Frigate C", "Frigate", -30, 100), ship("Frigate D", "Frigate", 30, 130, 180)],
          win=[["WL_KillAll"]]),
    stage(1, "Hold Out", "task_m2_s1", [ship("Galleon B", "Galleon", 30, 170, 0), ship("Schooner F", "Schooner", -34, 90),
                                          marker("Anchorage", 0, 140), booster_zone("Booster Zone", 0, 45)],
          win=[["WL_Survive60"]], islands=[island("Rock", 70, 120, 20, 20)]),
    stage(2, "Run the Line", "task_m2_s2", [ship("Frigate E", "Frigate", -30, 90), ship("Frigate F", "Frigate", 30, 110, 180)],
          win=[["WL_PlayerFirst"]], finish=200),
]
write(ROOT + '/Scenes/Mission_Mission_2.json', scene(gunners(enemy_perks(mine_layer_mission_2(arm_mission_2(m2)))), time_of_day="sunset"))

# ---- Bonus 1: one stage ----
b1 = [stage(0, "Treasure Fleet", "task_b1_s0", [ship("Galleon C", "Galleon", -30, 120), ship("Galleon D", "Galleon", 30, 150, 180),
                                                  ship("Schooner G", "Schooner", -26, 190, 0), marker("Treasure Buoy", 0, 140)], win=[["WL_KillAll"]])]
write(ROOT + '/Scenes/Mission_Bonus_1.json', scene(gunners(enemy_perks(b1)), time_of_day="night"))
print("ok")

# The files go out in the content layout: the content formatter lays them out as every other content file.
subprocess.run(['dotnet', 'run', '--project', str(pathlib.Path(ROOT).parent / 'tools/ContentFormat'), '--'] + WRITTEN,
               check=True, cwd=pathlib.Path(ROOT).parent)
