// The memory floor of the window host's platform: a bare Raylib window the program's size,
// drawing one moving rectangle for five seconds, in C (no runtime of ours). Prints its peak
// resident memory in the same unit as the window host's frame stats.
#include <stdbool.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

typedef struct { unsigned char r, g, b, a; } Color;
void InitWindow(int width, int height, const char *title);
void SetWindowSize(int width, int height);
void SetTargetFPS(int fps);
void BeginDrawing(void);
void EndDrawing(void);
void ClearBackground(Color color);
void DrawRectangle(int x, int y, int width, int height, Color color);
void CloseWindow(void);
void SetTraceLogLevel(int level);

int main(int argc, char **argv)
{
    int width = argc > 2 ? atoi(argv[1]) : 1632, height = argc > 2 ? atoi(argv[2]) : 918;
    SetTraceLogLevel(4);
    InitWindow(1280, 720, "bare window");
    SetWindowSize(width, height);
    SetTargetFPS(30);
    for (int frame = 0; frame < 150; frame++)
    {
        BeginDrawing();
        ClearBackground((Color){255, 255, 255, 255});
        DrawRectangle(frame * 4, frame * 2, 300, 200, (Color){200, 30, 30, 255});
        EndDrawing();
    }
    long peak = -1;
    char line[256];
    FILE *status = fopen("/proc/self/status", "r");
    while (status && fgets(line, sizeof line, status))
        if (strncmp(line, "VmHWM:", 6) == 0) peak = atol(line + 6);
    if (status) fclose(status);
    CloseWindow();
    printf("bare window: %dx%d peak_rss_mib=%.1f\n", width, height, peak / 1024.0);
    return peak < 0;
}
