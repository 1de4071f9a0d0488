#!/usr/bin/env python3
"""Writes content/freeflight/aerofoils.json: the free-flight plane's two wing sections as small tables of
lift, drag and pitching-moment coefficients against the angle of attack (degrees), for both signs and the
whole circle. The shapes are our own: a thin-aerofoil lift slope, a stall past the critical angle where lift
falls away and drag rises, and a flat plate beyond it.

    python3 tools/make-aerofoils.py
"""
import json, math, os

def flat_plate(a_deg, cd_side=1.9):
    a = math.radians(a_deg)
    return 1.05 * math.sin(2 * a), 0.04 + cd_side * math.sin(a) ** 2, -0.45 * math.sin(a)

def section(a, cl0, slope, stall_pos, stall_neg, cd_min, cd_k, cm0):
    """Coefficients at angle a (degrees)."""
    fp = flat_plate(a)
    a_zero = -cl0 / slope
    if stall_neg <= a <= stall_pos:
        cl = cl0 + slope * a
        cd = cd_min + cd_k * (a - a_zero * 0.5) ** 2
        # drag creeps up over the last degrees before the stall
        edge = max(a - (stall_pos - 3), (stall_neg + 3) - a, 0)
        cd += 0.004 * edge ** 2
        return cl, cd, cm0
    # past the stall: the lift falls over 8 degrees to the flat plate's, the drag rises to it
    sign = 1 if a > stall_pos else -1
    edge = stall_pos if sign > 0 else stall_neg
    cl_edge = cl0 + slope * edge
    t = min(abs(a - edge) / 8.0, 1.0)
    drop = cl_edge * (1 - 0.35 * min(abs(a - edge) / 3.0, 1.0))   # the sharp drop right after the stall
    cl = drop * (1 - t) + fp[0] * t
    cd_edge = cd_min + cd_k * (edge - a_zero * 0.5) ** 2 + 0.036
    cd = cd_edge * (1 - t) + fp[1] * t + 0.05 * (1 - t) * min(abs(a - edge), 3.0) / 3.0
    cm = cm0 * (1 - t) + fp[2] * t
    return cl, cd, cm

def angles():
    out = list(range(-180, -30, 10)) + list(range(-30, 31)) + list(range(40, 181, 10))
    return out

def table(**k):
    rows = []
    for a in angles():
        cl, cd, cm = section(a, **k)
        rows.append([a, round(cl, 4), round(cd, 4), round(cm, 4)])
    return rows

data = {
    "about": "Angle of attack (degrees), lift, drag and pitching-moment (about the quarter chord) coefficients of two wing sections, interpolated in between. Regenerate with tools/make-aerofoils.py.",
    "aerofoils": {
        "wing": {"criticalAngle": 15, "negativeCriticalAngle": -12,
                 "table": table(cl0=0.22, slope=0.095, stall_pos=15, stall_neg=-12, cd_min=0.0062, cd_k=0.00011, cm0=-0.05)},
        "tail": {"criticalAngle": 14, "negativeCriticalAngle": -14,
                 "table": table(cl0=0.0, slope=0.1, stall_pos=14, stall_neg=-14, cd_min=0.0058, cd_k=0.00012, cm0=0.0)},
    },
}
path = os.path.join(os.path.dirname(__file__), "..", "content", "freeflight", "aerofoils.json")
with open(path, "w") as f:
    f.write('{\n  "about": ' + json.dumps(data["about"]) + ',\n  "aerofoils": {\n')
    names = list(data["aerofoils"])
    for i, name in enumerate(names):
        a = data["aerofoils"][name]
        f.write(f'    "{name}": {{\n      "criticalAngle": {a["criticalAngle"]},\n      "negativeCriticalAngle": {a["negativeCriticalAngle"]},\n      "table": [\n')
        f.write(",\n".join("        " + json.dumps(r) for r in a["table"]))
        f.write("\n      ]\n    }" + ("," if i < len(names) - 1 else "") + "\n")
    f.write("  }\n}\n")
print("wrote", os.path.normpath(path))
