#version 330

// Water caustics: light focused by the waves above, moving over what lies below. Two layers of the caustics map
// scroll in different directions, each bent by the flow map; where their bright lines meet (the darker of the two,
// brightened by a finer third layer) is light, added onto the art from the sea floor line down and more faintly
// above it. The settings are the caustics globals the scene publishes every frame; the material gives the art's
// size in caustics units, the light's colour and strength, and where the floor starts.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Time;

uniform sampler2D _CausticsMap;
uniform sampler2D _FlowMap;
uniform float _GlobalScale;
uniform float _FlowMapScale_1;
uniform float _FlowMapScale_2;
uniform float _FlowMapScale_3;
uniform float _CausticsScale_1;
uniform float _CausticsScale_2;
uniform float _CausticsScale_3;
uniform float _GlobalSpeed;
uniform float _CausticsSpeed_1;
uniform float _CausticsSpeed_2;
uniform float _CausticsSpeed_3;
uniform float _FlowMapIntensity;
uniform float _CausticsWave1_Multiply;

uniform vec2 _Tiling;        // the art's width and height in caustics units
uniform vec4 _LightColor;
uniform float _Strength;     // the material's own brightness for the light, times the scene's intensity
uniform float _FloorFrom;    // the floor's top, as a fraction of the art's height from its top
uniform float _AboveFloor;   // how much of the light falls above the floor line
uniform float _LightOnly;    // 1: draw the light alone, for an additive layer over a picture drawn elsewhere
uniform float _Masked;       // 1: the light falls only where _LightMask is bright (not on a page's frame or text)
uniform sampler2D _LightMask;

out vec4 finalColor;

// The flow map holds a direction in red and green (0.5 for none); three sizes of it drift slowly and add up.
vec2 Flow(vec2 p, float t)
{
    vec2 f = texture(_FlowMap, p * _FlowMapScale_1 + vec2(0.31, 0.12) * t * _CausticsSpeed_3).rg
           + texture(_FlowMap, p * _FlowMapScale_2 + vec2(-0.14, 0.27) * t * _CausticsSpeed_3).rg
           + texture(_FlowMap, p * _FlowMapScale_3 + vec2(0.22, -0.19) * t * _CausticsSpeed_3).rg;
    return (f / 3.0 - 0.5) * 2.0 * _FlowMapIntensity;
}

void main()
{
    vec4 art = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 p = fragTexCoord * _Tiling * _GlobalScale;
    float t = _Time * _GlobalSpeed;
    vec2 bend = Flow(p, t);
    float first = texture(_CausticsMap, p * _CausticsScale_1 + bend + vec2(1.0, 0.35) * t * _CausticsSpeed_1).r;
    float second = texture(_CausticsMap, p * _CausticsScale_2 - bend + vec2(-0.45, 1.0) * t * _CausticsSpeed_2).r;
    float fine = texture(_CausticsMap, p * _CausticsScale_3 + 0.5 * bend + vec2(0.6, -0.8) * t * _CausticsSpeed_3).r;
    float light = min(first, second) * (0.7 + 0.6 * fine) * _CausticsWave1_Multiply * _Strength;
    float onFloor = smoothstep(_FloorFrom - 0.08, _FloorFrom + 0.04, fragTexCoord.y);
    light *= mix(_AboveFloor, 1.0, onFloor);
    if (_Masked > 0.5) light *= texture(_LightMask, fragTexCoord).r;
    vec3 added = light * _LightColor.rgb * art.a;
    finalColor = _LightOnly > 0.5 ? vec4(added, 1.0) : vec4(art.rgb + added, art.a);
}
